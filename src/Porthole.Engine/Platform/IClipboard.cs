namespace Porthole.Engine;

/// <summary>The system clipboard's text.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; called on the frame loop's thread.</summary>
    void SetText(string text);

    /// <summary>The clipboard's text, or null when it holds none or its owner does not answer in time; never blocks the caller.</summary>
    Task<string?> GetTextAsync();
}

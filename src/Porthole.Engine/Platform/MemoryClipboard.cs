namespace Porthole.Engine;

/// <summary>A clipboard of this process only, for headless runs and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? _text;

    /// <inheritdoc />
    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Volatile.Write(ref _text, text);
    }

    /// <inheritdoc />
    public Task<string?> GetTextAsync() => Task.FromResult(Volatile.Read(ref _text));
}

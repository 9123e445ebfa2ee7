using static Raylib_cs.Raylib;

namespace Porthole.Engine.Raylib;

/// <summary>
/// The system clipboard of the window: text is set through Raylib (the window then owns the clipboard and answers
/// other apps while its events are polled), and read on the X11 source's own connection with a timeout, so an
/// owner that never answers cannot freeze the frame loop. Without that source it is read through Raylib.
/// </summary>
internal sealed class RaylibClipboard(X11InputSource? source, TimeSpan timeout) : IClipboard
{
    /// <inheritdoc />
    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);

        // Raylib takes a C string: a NUL would cut the text short, so the clipboard gets what comes before it.
        var end = text.IndexOf('\0', StringComparison.Ordinal);
        SetClipboardText(end < 0 ? text : text[..end]);
    }

    /// <inheritdoc />
    public Task<string?> GetTextAsync() =>
        source is not null ? source.ReadClipboardAsync(timeout) : Task.FromResult<string?>(GetClipboardText_());

    private static string? GetClipboardText_()
    {
        var text = Raylib_cs.Raylib.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }
}

using System.Text;

namespace Porthole.WebView.Browser;

/// <summary>Text the browser or its page wrote, made fit for one log line.</summary>
internal static class OutputText
{
    /// <summary>
    /// Text for one log line: line breaks and other control characters become spaces, and anything past
    /// <paramref name="maxLength"/> characters is cut off with an ellipsis.
    /// </summary>
    public static string Clip(string text, int maxLength)
    {
        var length = text.Length;
        if (length > maxLength)
        {
            length = char.IsHighSurrogate(text[maxLength - 1]) ? maxLength - 1 : maxLength;
        }

        var into = new StringBuilder(length + 1);
        foreach (var c in text.AsSpan(0, length))
        {
            into.Append(char.IsControl(c) || c is '\u2028' or '\u2029' ? ' ' : c);
        }

        if (length < text.Length)
        {
            into.Append('…');
        }

        return into.ToString();
    }
}

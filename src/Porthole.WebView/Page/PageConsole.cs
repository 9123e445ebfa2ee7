using System.Text;
using System.Text.Json;
using Porthole.Engine;
using Porthole.Logging;
using Porthole.WebView.Browser;
using Porthole.WebView.DevTools.Protocol;

namespace Porthole.WebView.Page;

/// <summary>
/// Turns what the page writes to its console and the exceptions it does not catch into short labelled log lines:
/// console.error and failed console.assert are warnings of the app, console.warn is debug detail.
/// </summary>
internal sealed class PageConsole(IChromiumPageListener listener)
{
    /// <summary>Start of the log line for the page's console.error (and failed console.assert).</summary>
    internal const string ConsoleErrorLabel = "Page console error: ";

    /// <summary>Start of the log line for the page's console.warn.</summary>
    internal const string ConsoleWarningLabel = "Page console warning: ";

    /// <summary>Start of the log line for an exception the page did not catch.</summary>
    internal const string ScriptErrorLabel = "Page script error: ";

    /// <summary>The most characters of page text in one log line, so a page cannot flood the log.</summary>
    internal const int PageTextLength = 500;

    /// <summary>The most characters of a page address in one log line.</summary>
    internal const int PageUrlLength = 200;

    /// <summary>Handles a Runtime.consoleAPICalled event.</summary>
    public void OnConsoleCall(RuntimeDomain.ConsoleApiCalledEvent p)
    {
        var (level, label, prefix) = p.Type switch
        {
            "error" => (LogLevel.Warning, ConsoleErrorLabel, string.Empty),
            "assert" => (LogLevel.Warning, ConsoleErrorLabel, "Assertion failed: "),
            "warning" => (LogLevel.Debug, ConsoleWarningLabel, string.Empty),
            _ => (LogLevel.Info, null, string.Empty),
        };
        if (label is null)
        {
            return;
        }

        var text = new StringBuilder(prefix);
        if (p.Args is { } args)
        {
            foreach (var arg in args)
            {
                if (text.Length > PageTextLength)
                {
                    break;
                }

                if (text.Length > prefix.Length)
                {
                    text.Append(' ');
                }

                text.Append(Describe(arg));
            }
        }

        listener.OnPageLog(level, label + PageText(text.ToString(), PageTextLength));
    }

    /// <summary>Handles the details of a Runtime.exceptionThrown event: the exception as the browser's console shows it, with where it was thrown.</summary>
    public void OnUncaughtException(RuntimeDomain.ExceptionDetails details)
    {
        var text = details.Text ?? string.Empty;
        if (details.Exception is { } exception)
        {
            // An error's description is its message followed by its stack; the first line is the message.
            var thrown = exception.Description is { } description
                ? description.Split('\n', 2)[0]
                : Describe(exception);
            text = text.Length == 0 ? thrown : $"{text} {thrown}";
        }

        var url = details.Url;
        if (string.IsNullOrEmpty(url) && details.StackTrace is { CallFrames: [{ } top, ..] })
        {
            url = top.Url;
        }

        // The place stays readable after a long message; a long address (a data URL, say) is cut on its own.
        var line = details.LineNumber is { } n ? n + 1 : 0;
        var where = string.IsNullOrEmpty(url) ? string.Empty : $" ({PageText(url, PageUrlLength)}:{line})";
        listener.OnPageLog(LogLevel.Warning, ScriptErrorLabel + PageText(text, PageTextLength) + where);
    }

    /// <summary>Page text for one log line: control characters become spaces, and text past <paramref name="maxLength"/> is cut.</summary>
    internal static string PageText(string text, int maxLength) => OutputText.Clip(text, maxLength);

    /// <summary>A console argument or thrown value as text: strings as they are, numbers and the like as written, objects by their description.</summary>
    private static string Describe(RuntimeDomain.RemoteObject remoteObject)
    {
        if (remoteObject.UnserializableValue is { } unserializable)
        {
            return unserializable;
        }

        var value = remoteObject.Value;
        if (value.ValueKind != JsonValueKind.Undefined)
        {
            return value.ValueKind == JsonValueKind.String ? value.GetString() ?? string.Empty : value.GetRawText();
        }

        return remoteObject.Description ?? remoteObject.Type ?? string.Empty;
    }
}

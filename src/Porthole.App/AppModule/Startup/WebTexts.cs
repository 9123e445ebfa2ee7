using Porthole.Configuration;

namespace AppModule.Startup;

/// <summary>
/// The texts of the web host and the page bridge: the page address, the URL schemes, the report's argument and
/// keys, the scripts run in the page, and the log texts.
/// </summary>
public sealed class WebTexts
{
    /// <summary>Address the page is loaded from, followed by the install channel; empty loads the bundled page.</summary>
    public string PageBaseAddress { get; init; } = string.Empty;

    /// <summary>Folder of the bundled page, relative to the app's folder.</summary>
    public string BundledPageFolder { get; init; } = "Assets/Web";

    /// <summary>What follows the bundled page's address, before the install channel.</summary>
    public string BundledPagePath { get; init; } = "index.html?channel=";

    /// <summary>Path of the browser binary; empty looks in the known install paths, then on the PATH.</summary>
    public string BrowserPath { get; init; } = string.Empty;

    /// <summary>Seconds the browser may take from its start to a ready page.</summary>
    public int BrowserStartTimeoutSeconds { get; init; } = 20;

    /// <summary>Seconds the browser may take to answer one command.</summary>
    public int BrowserCommandTimeoutSeconds { get; init; } = 10;

    /// <summary>Seconds a script run in the page may take before its completion says it timed out.</summary>
    public int ScriptTimeoutSeconds { get; init; } = 10;

    /// <summary>The scheme of the page's reports.</summary>
    public string BridgeScheme { get; init; } = "porthole";

    /// <summary>The three schemes whose links the system opens, registered before the bridge scheme.</summary>
    public IReadOnlyList<string> ExternalLinkSchemes { get; init; } = ["mailto", "tel", "sms"];

    /// <summary>The query argument that carries a report.</summary>
    public string ReportArgument { get; init; } = "report";

    /// <summary>The three report keys, in order; the second holds a decimal integer.</summary>
    public IReadOnlyList<string> ReportKeys { get; init; } = ["name", "value", "detail"];

    /// <summary>The first argument of every report sent to the host.</summary>
    public string ReportTextA { get; init; } = "web";

    /// <summary>The sixth argument of every report sent to the host.</summary>
    public string ReportTextB { get; init; } = "porthole";

    /// <summary>Text replaced in a report after its quotes and brackets are taken off.</summary>
    public string UnwrapSearch { get; init; } = "\\\"";

    /// <summary>What <see cref="UnwrapSearch"/> is replaced with.</summary>
    public string UnwrapReplacement { get; init; } = "\"";

    /// <summary>Script run once the page has first loaded and is shown.</summary>
    public string ShowScript { get; init; } = "window.porthole && window.porthole.onShow()";

    /// <summary>Script run a second after every page start and right after the show script.</summary>
    public string ReadyScript { get; init; } = "window.porthole ? window.porthole.onReady() : 'no page bridge'";

    /// <summary>Text before the tip, which follows as a JavaScript string literal.</summary>
    public string TipScriptPrefix { get; init; } = "window.porthole && window.porthole.onTip(";

    /// <summary>Text after the tip.</summary>
    public string TipScriptSuffix { get; init; } = ")";

    /// <summary>Script run for every reward.</summary>
    public string RewardScript { get; init; } = "window.porthole && window.porthole.onReward()";

    /// <summary>Name of the scene object that holds the host SDK component.</summary>
    public string SdkObjectName { get; init; } = "GameSDK";

    /// <summary>Label of the line written for every page start.</summary>
    public string PageStartedLabel { get; init; } = "Page started:";

    /// <summary>Label of the line written for the first finished load.</summary>
    public string PageFinishedLabel { get; init; } = "Page finished:";

    /// <summary>Line written before the show script runs.</summary>
    public string ShowScriptLine { get; init; } = "Page shown; running the show script";

    /// <summary>Line written when the ready script succeeded.</summary>
    public string ReadyScriptLine { get; init; } = "Page ready script ran";

    /// <summary>Prefix of the line written when the ready script failed.</summary>
    public string ReadyScriptErrorPrefix { get; init; } = "Page ready script failed:";

    /// <summary>First line of a page message's log entry.</summary>
    public string MessageHeading { get; init; } = "Page message";

    /// <summary>Label before the message's scheme.</summary>
    public string MessageSchemeLabel { get; init; } = "  scheme: [";

    /// <summary>Label before the message's path.</summary>
    public string MessagePathLabel { get; init; } = "  path: [";

    /// <summary>Label before the message's arguments.</summary>
    public string MessageArgumentsLabel { get; init; } = "  arguments: [";

    /// <summary>Mark after the scheme, path and arguments.</summary>
    public string MessageClosingMark { get; init; } = "]";

    /// <summary>Label before the message's raw text.</summary>
    public string MessageRawLabel { get; init; } = "  raw: ";

    /// <summary>Label of the line written for an unwrapped report.</summary>
    public string ReportLabel { get; init; } = "Page report:";

    /// <summary>Prefix of the line written when a report does not parse.</summary>
    public string ReportParseErrorPrefix { get; init; } = "Page report is not a JSON object of values:";

    /// <summary>Prefix of the line written when a report cannot be sent.</summary>
    public string ReportForwardErrorPrefix { get; init; } = "Page report not sent:";

    /// <summary>Reads the texts from <paramref name="settings"/> (section "Web"), defaulting every missing key.</summary>
    public static WebTexts FromSettings(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var d = new WebTexts();
        return new WebTexts
        {
            PageBaseAddress = settings.GetString("Web.PageBaseAddress", d.PageBaseAddress),
            BundledPageFolder = settings.GetString("Web.BundledPageFolder", d.BundledPageFolder),
            BundledPagePath = settings.GetString("Web.BundledPagePath", d.BundledPagePath),
            BrowserPath = settings.GetString("Web.BrowserPath", d.BrowserPath),
            BrowserStartTimeoutSeconds = settings.GetInt("Web.BrowserStartTimeoutSeconds", d.BrowserStartTimeoutSeconds, 1, 600),
            BrowserCommandTimeoutSeconds = settings.GetInt("Web.BrowserCommandTimeoutSeconds", d.BrowserCommandTimeoutSeconds, 1, 600),
            ScriptTimeoutSeconds = settings.GetInt("Web.ScriptTimeoutSeconds", d.ScriptTimeoutSeconds, 1, 600),
            BridgeScheme = Scheme(settings, "Web.BridgeScheme", settings.GetString("Web.BridgeScheme", d.BridgeScheme)),
            ExternalLinkSchemes = [.. Exactly(settings, 3, "Web.ExternalLinkSchemes", settings.GetStringList("Web.ExternalLinkSchemes", d.ExternalLinkSchemes)).Select(s => Scheme(settings, "Web.ExternalLinkSchemes", s))],
            ReportArgument = settings.GetString("Web.ReportArgument", d.ReportArgument),
            ReportKeys = Exactly(settings, 3, "Web.ReportKeys", settings.GetStringList("Web.ReportKeys", d.ReportKeys)),
            ReportTextA = settings.GetString("Web.ReportTextA", d.ReportTextA),
            ReportTextB = settings.GetString("Web.ReportTextB", d.ReportTextB),
            UnwrapSearch = settings.GetString("Web.UnwrapSearch", d.UnwrapSearch),
            UnwrapReplacement = settings.GetString("Web.UnwrapReplacement", d.UnwrapReplacement),
            ShowScript = settings.GetString("Web.ShowScript", d.ShowScript),
            ReadyScript = settings.GetString("Web.ReadyScript", d.ReadyScript),
            TipScriptPrefix = settings.GetString("Web.TipScriptPrefix", d.TipScriptPrefix),
            TipScriptSuffix = settings.GetString("Web.TipScriptSuffix", d.TipScriptSuffix),
            RewardScript = settings.GetString("Web.RewardScript", d.RewardScript),
            SdkObjectName = settings.GetString("Web.SdkObjectName", d.SdkObjectName),
            PageStartedLabel = settings.GetString("Web.PageStartedLabel", d.PageStartedLabel),
            PageFinishedLabel = settings.GetString("Web.PageFinishedLabel", d.PageFinishedLabel),
            ShowScriptLine = settings.GetString("Web.ShowScriptLine", d.ShowScriptLine),
            ReadyScriptLine = settings.GetString("Web.ReadyScriptLine", d.ReadyScriptLine),
            ReadyScriptErrorPrefix = settings.GetString("Web.ReadyScriptErrorPrefix", d.ReadyScriptErrorPrefix),
            MessageHeading = settings.GetString("Web.MessageHeading", d.MessageHeading),
            MessageSchemeLabel = settings.GetString("Web.MessageSchemeLabel", d.MessageSchemeLabel),
            MessagePathLabel = settings.GetString("Web.MessagePathLabel", d.MessagePathLabel),
            MessageArgumentsLabel = settings.GetString("Web.MessageArgumentsLabel", d.MessageArgumentsLabel),
            MessageClosingMark = settings.GetString("Web.MessageClosingMark", d.MessageClosingMark),
            MessageRawLabel = settings.GetString("Web.MessageRawLabel", d.MessageRawLabel),
            ReportLabel = settings.GetString("Web.ReportLabel", d.ReportLabel),
            ReportParseErrorPrefix = settings.GetString("Web.ReportParseErrorPrefix", d.ReportParseErrorPrefix),
            ReportForwardErrorPrefix = settings.GetString("Web.ReportForwardErrorPrefix", d.ReportForwardErrorPrefix),
        };
    }

    /// <summary>A URL scheme as RFC 3986 spells one: a letter, then letters, digits, '+', '-' or '.'.</summary>
    private static string Scheme(Settings settings, string key, string value)
    {
        var valid = value.Length > 0 && char.IsAsciiLetter(value[0])
            && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '+' or '-' or '.');
        return valid ? value : throw settings.Invalid(key, $"'{value}' is not a URL scheme (a letter, then letters, digits, '+', '-' or '.')");
    }

    private static IReadOnlyList<string> Exactly(Settings settings, int count, string key, IReadOnlyList<string> values) =>
        values.Count == count
            ? values
            : throw new SettingsException($"{key} needs exactly {count} values, not {values.Count} ({settings.SourceOf(key)}).");
}

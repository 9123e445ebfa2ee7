using Porthole.Configuration;
using Porthole.Configuration.Binding;

namespace App;

/// <summary>
/// The texts of the web host and the page bridge: the page address, the URL schemes, the report's argument and
/// keys, the scripts run in the page, and the log texts.
/// </summary>
public sealed record WebSettings
{
    /// <summary>The settings in use: the defaults until the app hands in the ones it loaded.</summary>
    public static WebSettings Current { get; set; } = new();

    /// <summary>Address the page is loaded from, followed by the install channel; empty loads the bundled page.</summary>
    public string PageBaseAddress { get; init; } = string.Empty;

    /// <summary>Folder of the bundled page, relative to the app's folder.</summary>
    public string BundledPageFolder { get; init; } = "Assets/Web";

    /// <summary>What follows the bundled page's address, before the install channel.</summary>
    public string BundledPagePath { get; init; } = "index.html?channel=";

    /// <summary>Path of the browser binary; empty looks in the known install paths, then on the PATH.</summary>
    public string BrowserPath { get; init; } = string.Empty;

    /// <summary>Seconds the browser may take from its start to a ready page.</summary>
    [SettingRange(1, 600)]
    public int BrowserStartTimeoutSeconds { get; init; } = 20;

    /// <summary>Seconds the browser may take to answer one command.</summary>
    [SettingRange(1, 600)]
    public int BrowserCommandTimeoutSeconds { get; init; } = 10;

    /// <summary>Seconds a script run in the page may take before its completion says it timed out.</summary>
    [SettingRange(1, 600)]
    public int ScriptTimeoutSeconds { get; init; } = 10;

    /// <summary>The scheme of the page's reports.</summary>
    [SettingCheck(typeof(SettingChecks), nameof(SettingChecks.UrlScheme))]
    public string BridgeScheme { get; init; } = "porthole";

    /// <summary>The three schemes whose links the system opens, registered before the bridge scheme.</summary>
    [SettingCount(3)]
    [SettingCheck(typeof(SettingChecks), nameof(SettingChecks.UrlSchemes))]
    public IReadOnlyList<string> ExternalLinkSchemes { get; init; } = ["mailto", "tel", "sms"];

    /// <summary>The query argument that carries a report.</summary>
    public string ReportArgument { get; init; } = "report";

    /// <summary>The three report keys, in order; the second holds a decimal integer.</summary>
    [SettingCount(3)]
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
}

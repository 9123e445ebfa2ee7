using Porthole.Configuration;
using Porthole.Configuration.Binding;
using Porthole.WebView;

namespace App;

/// <summary>
/// The texts of the web host and the page bridge: the page address, the URL schemes, the report's argument and
/// keys, the scripts run in the page, and the log texts.
/// </summary>
public sealed record WebSettings
{
    /// <summary>Address the page is loaded from (http or https), followed by the install channel; empty loads the bundled page.</summary>
    [SettingCheck(typeof(SettingChecks), nameof(SettingChecks.WebAddressOrEmpty))]
    public string PageBaseAddress { get; init; } = string.Empty;

    /// <summary>Folder of the bundled page, relative to the app's folder.</summary>
    public string BundledPageFolder { get; init; } = "Assets/Web";

    /// <summary>What follows the bundled page's address, before the install channel.</summary>
    public string BundledPagePath { get; init; } = "index.html?channel=";

    /// <summary>Path of the browser binary; empty looks in the known install paths, then on the PATH.</summary>
    public string BrowserPath { get; init; } = string.Empty;

    /// <summary>Whether the page's storage and cookies are kept in the data folder from launch to launch, or thrown away at every quit.</summary>
    public BrowserProfileMode BrowserProfile { get; init; } = BrowserProfileMode.Kept;

    /// <summary>Seconds the browser may take from its start to a ready page.</summary>
    [SettingRange(1, 600)]
    public int BrowserStartTimeoutSeconds { get; init; } = 20;

    /// <summary>Seconds the browser may take to answer one command.</summary>
    [SettingRange(1, 600)]
    public int BrowserCommandTimeoutSeconds { get; init; } = 10;

    /// <summary>Seconds a script run in the page may take before its completion says it timed out.</summary>
    [SettingRange(1, 600)]
    public int ScriptTimeoutSeconds { get; init; } = 10;

    /// <summary>How the page's JavaScript dialogs are answered: as native panels over the page, or dismissed with a log line.</summary>
    public PageDialogMode JavaScriptDialogs { get; init; } = PageDialogMode.Native;

    /// <summary>The most JavaScript dialogs shown in any minute; more, and any while one is shown, are dismissed and counted.</summary>
    [SettingRange(1, 60)]
    public int MaxJavaScriptDialogsPerMinute { get; init; } = 5;

    /// <summary>Seconds after a click or key in the page within which a download may begin; any other is refused.</summary>
    [SettingRange(1, 30)]
    public int DownloadGestureSeconds { get; init; } = 3;

    /// <summary>The largest download that can be kept, in MB; a larger one is cancelled.</summary>
    [SettingRange(1, 4096)]
    public int MaxDownloadMegabytes { get; init; } = 256;

    /// <summary>Folder kept downloads are saved in; empty asks xdg-user-dir, else ~/Downloads.</summary>
    [SettingCheck(typeof(PageGuardSettings), nameof(PageGuardSettings.FolderOrEmpty))]
    public string DownloadFolder { get; init; } = string.Empty;

    /// <summary>Permissions granted to the page (notifications, geolocation, camera, microphone, clipboard-read); all others are denied.</summary>
    [SettingCheck(typeof(PageGuardSettings), nameof(PageGuardSettings.Permissions))]
    public IReadOnlyList<string> GrantedPermissions { get; init; } = [];

    /// <summary>Title of a JavaScript dialog's panel; {0} is who asks (the page's scheme, host and port).</summary>
    [FormatText("http://127.0.0.1:8080")]
    public string DialogTitleFormat { get; init; } = "{0} says";

    /// <summary>Title of the panel for a page that asks to be kept open.</summary>
    public string BeforeUnloadTitle { get; init; } = "Leave this page?";

    /// <summary>Text of the panel for a page that asks to be kept open; browsers never show the page's own words here.</summary>
    public string BeforeUnloadMessage { get; init; } = "The page asks you to stay. What you changed there may not be kept.";

    /// <summary>Note under a prompt; {0} is the answer the page suggests, which OK gives it.</summary>
    [FormatText("name")]
    public string PromptNoteFormat { get; init; } = "Porthole cannot take typed text here: OK answers with the page's own suggestion, \u201C{0}\u201D.";

    /// <summary>Title of the panel that asks whether to keep a download.</summary>
    public string DownloadTitle { get; init; } = "Keep this download?";

    /// <summary>Text of that panel; {0} is the file's name, {1} its size, {2} where it came from.</summary>
    [FormatText("report.pdf", "12 KB", "http://127.0.0.1:8080")]
    public string DownloadMessageFormat { get; init; } = "\u201C{0}\u201D ({1}) from {2}";

    /// <summary>Note under it; {0} is the folder it is saved in.</summary>
    [FormatText("/home/user/Downloads")]
    public string DownloadNoteFormat { get; init; } = "It goes to {0}, not marked as a program that can run.";

    /// <summary>Label of the button that answers OK.</summary>
    public string DialogOkLabel { get; init; } = "OK";

    /// <summary>Label of the button that answers Cancel.</summary>
    public string DialogCancelLabel { get; init; } = "Cancel";

    /// <summary>Label of the button that leaves a page that asks to be kept open.</summary>
    public string DialogLeaveLabel { get; init; } = "Leave";

    /// <summary>Label of the button that stays on it.</summary>
    public string DialogStayLabel { get; init; } = "Stay";

    /// <summary>Label of the button that keeps a download.</summary>
    public string DownloadSaveLabel { get; init; } = "Save";

    /// <summary>Label of the button that throws it away.</summary>
    public string DownloadDiscardLabel { get; init; } = "Don't save";

    /// <summary>The scheme of the page's reports.</summary>
    [SettingCheck(typeof(SettingChecks), nameof(SettingChecks.UrlScheme))]
    public string BridgeScheme { get; init; } = "porthole";

    /// <summary>The three schemes whose links the system opens, registered before the bridge scheme.</summary>
    [SettingCount(3)]
    [SettingCheck(typeof(SettingChecks), nameof(SettingChecks.UrlSchemes))]
    public IReadOnlyList<string> ExternalLinkSchemes { get; init; } = ["mailto", "tel", "sms"];

    /// <summary>Origins the page may go to and report from besides its own (the bundled page's or PageBaseAddress's), such as https://example.com.</summary>
    [SettingCheck(typeof(WebSettings), nameof(Origins))]
    public IReadOnlyList<string> AllowedOrigins { get; init; } = [];

    /// <summary>Milliseconds after a click or key in the page within which a link from the page may reach the system; 0 lets none through.</summary>
    [SettingRange(0, 60_000)]
    public int LinkGestureMilliseconds { get; init; } = 1000;

    /// <summary>Milliseconds that must pass after a link reached the system before the next one may; 0 puts no bound.</summary>
    [SettingRange(0, 60_000)]
    public int LinkIntervalMilliseconds { get; init; } = 1000;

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

    /// <summary>The line logged when the page's first frame has been drawn on screen.</summary>
    public string PageOnScreenLine { get; init; } = "Page on screen";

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

    /// <summary>Label of the line written for each link from the page handed to the system.</summary>
    public string LinkOpenedLabel { get; init; } = "Opening link from the page:";

    /// <summary>Warning for the links from the page that were not handed to the system in a burst; {0} is how many.</summary>
    [FormatText(12L)]
    public string LinksNotOpenedFormat { get; init; } = "{0} links from the page not opened: a link opens only right after a click or key in the page, one at a time";

    /// <summary>Line written when the page was lost with its renderer or browser and is loaded again.</summary>
    public string PageLostLine { get; init; } = "Page lost; showing it again once it has loaded";

    /// <summary>What keeps a list of allowed origins from being one: each must be an http or https origin alone.</summary>
    private static string? Origins(IReadOnlyList<string> values) =>
        values.Select(v => WebViewUrl.Origin(v) is { } origin && string.Equals(origin, v.Trim().TrimEnd('/'), StringComparison.OrdinalIgnoreCase)
                ? null
                : $"'{v}' is not a web origin (http or https, a host, and a port if not the usual one, with nothing after it, such as https://example.com)")
            .FirstOrDefault(problem => problem is not null);
}

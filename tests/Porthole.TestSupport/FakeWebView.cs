using System.Collections.Concurrent;
using Porthole.Engine;
using Porthole.WebView;
using Porthole.WebView.Page;

namespace Porthole.TestSupport;

/// <summary>
/// A web view without a browser, for tests: it records what it was asked to do, and the test makes it report
/// page starts, finishes, messages, script results, dialogs and downloads. Notifications are raised at once, on
/// the caller's thread; what a download's save hands back comes in a frame step.
/// </summary>
public sealed class FakeWebView : Component, IWebView
{
    private readonly List<string> _loadedUrls = [];
    private readonly List<string> _schemes = [];
    private readonly List<string> _origins = [];
    private readonly List<(string Script, Action<ScriptResultCode, string>? Completion)> _scripts = [];
    private readonly ConcurrentQueue<Action> _mainThread = new();

    /// <summary>Creates the view.</summary>
    public FakeWebView()
    {
        Requests = new PageRequests(_mainThread.Enqueue, (level, line) => GameObject.Engine.Log.Write(level, line, null));
    }

    /// <inheritdoc />
    public event Action<IWebView, string>? PageStarted;

    /// <inheritdoc />
    public event Action<IWebView, int, string>? PageFinished;

    /// <inheritdoc />
    public event Action<IWebView, WebViewMessage>? MessageReceived;

    /// <inheritdoc />
    public event Action<IWebView, WebViewMessage>? NavigationRefused;

    /// <inheritdoc />
    public event Action<IWebView>? PageLost;

    /// <inheritdoc />
    public event Action<IWebView>? PageOnScreen;

    /// <inheritdoc />
    public WebViewOptions Options { get; set; } = new();

    /// <inheritdoc />
    public bool IsShown { get; private set; }

    /// <inheritdoc />
    public bool BackButtonEnabled { get; set; } = true;

    /// <inheritdoc />
    public PageRequests Requests { get; }

    /// <summary>Every URL passed to <see cref="Load"/>, in order.</summary>
    public IReadOnlyList<string> LoadedUrls => _loadedUrls;

    /// <summary>The registered schemes, in order.</summary>
    public IReadOnlyList<string> Schemes => _schemes;

    /// <summary>The origins allowed besides those loaded, in order.</summary>
    public IReadOnlyList<string> AllowedOrigins => _origins;

    /// <summary>The scripts asked for, in order.</summary>
    public IReadOnlyList<string> EvaluatedScripts => [.. _scripts.Select(s => s.Script)];

    /// <summary>The last background colour set, or null.</summary>
    public Color? BackgroundColor { get; private set; }

    /// <summary>The multiple-windows switch as last set.</summary>
    public bool SupportsMultipleWindows { get; private set; }

    /// <summary>Whether scripts may open windows, as last set.</summary>
    public bool AllowsWindowOpenFromScript { get; private set; } = true;

    /// <summary>The arguments of the last <see cref="Show"/>, or null before any.</summary>
    public (bool Fade, ShowEdge Edge, float DurationSeconds)? LastShow { get; private set; }

    /// <summary>How many times <see cref="Show"/> was called.</summary>
    public int ShowCount { get; private set; }

    /// <summary>Whether the script at <paramref name="index"/> was given a completion.</summary>
    public bool HasCompletion(int index) => _scripts[index].Completion is not null;

    /// <inheritdoc />
    public void Load(string url) => _loadedUrls.Add(url);

    /// <inheritdoc />
    public void SetBackgroundColor(Color color) => BackgroundColor = color;

    /// <inheritdoc />
    public void SetSupportMultipleWindows(bool enabled, bool allowWindowOpenFromScript)
    {
        SupportsMultipleWindows = enabled;
        AllowsWindowOpenFromScript = allowWindowOpenFromScript;
    }

    /// <inheritdoc />
    public void AddUrlScheme(string scheme) => _schemes.Add(scheme);

    /// <inheritdoc />
    public void AllowOrigin(string origin) => _origins.Add(origin);

    /// <inheritdoc />
    public void Show(bool fade, ShowEdge edge, float durationSeconds, Action? completion = null)
    {
        IsShown = true;
        ShowCount++;
        LastShow = (fade, edge, durationSeconds);
        completion?.Invoke();
    }

    /// <inheritdoc />
    public void Hide() => IsShown = false;

    /// <inheritdoc />
    public void EvaluateJavaScript(string script, Action<ScriptResultCode, string>? completion = null) => _scripts.Add((script, completion));

    /// <summary>Reports a page start.</summary>
    public void ReportStarted(string url) => PageStarted?.Invoke(this, url);

    /// <summary>Reports a finished load.</summary>
    public void ReportFinished(int statusCode, string url) => PageFinished?.Invoke(this, statusCode, url);

    /// <summary>
    /// Reports a navigation to a registered scheme, parsed as the real view parses it, sent
    /// <paramref name="sinceUserInput"/> after the user's last press or key in the page (null: none).
    /// </summary>
    public void ReportMessage(string rawUrl, TimeSpan? sinceUserInput = null) =>
        MessageReceived?.Invoke(this, WebViewUrl.Parse(rawUrl) with { SinceUserInput = sinceUserInput });

    /// <summary>Reports a navigation of the main frame the view refused, started <paramref name="sinceUserInput"/> after the user's last press or key.</summary>
    public void ReportNavigationRefused(string url, TimeSpan? sinceUserInput = null) =>
        NavigationRefused?.Invoke(this, WebViewUrl.Parse(url) with { SinceUserInput = sinceUserInput });

    /// <summary>Reports that the page was lost with its renderer or browser.</summary>
    public void ReportPageLost() => PageLost?.Invoke(this);

    /// <summary>Raises <see cref="PageOnScreen"/>, as the real view does once the page's first frame is drawn.</summary>
    public void ReportPageOnScreen() => PageOnScreen?.Invoke(this);

    /// <summary>Completes the script at <paramref name="index"/> with a result, if it was given a completion.</summary>
    public void CompleteScript(int index, ScriptResultCode code, string data) => _scripts[index].Completion?.Invoke(code, data);

    /// <summary>Opens a JavaScript dialog as a page at <paramref name="url"/> would; the dialog keeps how it was answered.</summary>
    public PageDialog OpenDialog(PageDialogKind kind, string message, string defaultPrompt = "", string url = "https://page.test/")
    {
        var dialog = new PageDialog(kind, message, defaultPrompt, url, "main", static (_, _) => { });
        Requests.Raise(dialog);
        return dialog;
    }

    /// <summary>Ends <paramref name="dialog"/> as the page does when it navigates away: it is no longer open, and unanswered.</summary>
    public static void EndDialog(PageDialog dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        dialog.End();
    }

    /// <summary>
    /// Hands over a download the user started, as arrived in <paramref name="heldFile"/>, which a save copies into
    /// <paramref name="folder"/> and then removes.
    /// </summary>
    public PageDownload OfferDownload(string suggestedName, string heldFile, string folder, string url = "https://page.test/file")
    {
        ArgumentException.ThrowIfNullOrEmpty(heldFile);
        var download = new PageDownload(suggestedName, url, new FileInfo(heldFile).Length, heldFile, () => folder, Requests);
        Requests.Raise(download);
        return download;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        while (_mainThread.TryDequeue(out var work))
        {
            work();
        }
    }
}

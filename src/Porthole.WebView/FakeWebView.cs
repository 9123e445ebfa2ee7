using Porthole.Engine;

namespace Porthole.WebView;

/// <summary>
/// A web view without a browser, for tests: it records what it was asked to do, and the test makes it report
/// page starts, finishes, messages and script results. Notifications are raised at once, on the caller's thread.
/// </summary>
public sealed class FakeWebView : Component, IWebView
{
    private readonly List<string> _loadedUrls = [];
    private readonly List<string> _schemes = [];
    private readonly List<(string Script, Action<ScriptResultCode, string>? Completion)> _scripts = [];

    /// <inheritdoc />
    public event Action<IWebView, string>? PageStarted;

    /// <inheritdoc />
    public event Action<IWebView, int, string>? PageFinished;

    /// <inheritdoc />
    public event Action<IWebView, WebViewMessage>? MessageReceived;

    /// <inheritdoc />
    public bool IsShown { get; private set; }

    /// <inheritdoc />
    public bool BackButtonEnabled { get; set; } = true;

    /// <summary>Every URL passed to <see cref="Load"/>, in order.</summary>
    public IReadOnlyList<string> LoadedUrls => _loadedUrls;

    /// <summary>The registered schemes, in order.</summary>
    public IReadOnlyList<string> Schemes => _schemes;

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

    /// <summary>Reports a navigation to a registered scheme, parsed as the real view parses it.</summary>
    public void ReportMessage(string rawUrl) => MessageReceived?.Invoke(this, WebViewUrl.Parse(rawUrl));

    /// <summary>Completes the script at <paramref name="index"/> with a result, if it was given a completion.</summary>
    public void CompleteScript(int index, ScriptResultCode code, string data) => _scripts[index].Completion?.Invoke(code, data);
}

namespace Porthole.WebView.Page;

/// <summary>The page scripts shipped inside this assembly (the <c>Scripts/*.js</c> files), read once each.</summary>
internal static class ScriptResources
{
    private static readonly Lazy<string> _navigationCapture = new(() => Read("navigation-capture.js"));
    private static readonly Lazy<string> _evaluationWrapper = new(() => Read("evaluation-wrapper.js"));
    private static readonly Lazy<string> _pointerCursor = new(() => Read("pointer-cursor.js"));
    private static readonly Lazy<string> _selectedText = new(() => Read("selected-text.js"));
    private static readonly Lazy<string> _browserShortcuts = new(() => Read("browser-shortcuts.js"));
    private static readonly Lazy<string> _permissionAsks = new(() => Read("permission-asks.js"));

    /// <summary>The document-start capture script, with <c>__CONFIG__</c> in place of its settings.</summary>
    public static string NavigationCapture => _navigationCapture.Value;

    /// <summary>The evaluation wrapper, with <c>__SCRIPT__</c> in place of the script's JSON string.</summary>
    public static string EvaluationWrapper => _evaluationWrapper.Value;

    /// <summary>The document-start cursor script, with <c>__CONFIG__</c> in place of its settings.</summary>
    public static string PointerCursor => _pointerCursor.Value;

    /// <summary>The expression that reads the page's selected text, with <c>__LIMIT__</c> in place of its length limit.</summary>
    public static string SelectedText => _selectedText.Value;

    /// <summary>The document-start script that keeps the browser's own shortcuts from acting on keys the page leaves unhandled.</summary>
    public static string BrowserShortcuts => _browserShortcuts.Value;

    /// <summary>The document-start script that tells which permissions the page asks for, with <c>__CONFIG__</c> in place of its settings.</summary>
    public static string PermissionAsks => _permissionAsks.Value;

    private static string Read(string name)
    {
        using var stream = typeof(ScriptResources).Assembly.GetManifestResourceStream("Porthole.WebView.Scripts." + name)
            ?? throw new InvalidOperationException($"the page script {name} is missing from the assembly");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

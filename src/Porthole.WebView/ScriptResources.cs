namespace Porthole.WebView;

/// <summary>The page scripts shipped inside this assembly (the <c>Scripts/*.js</c> files), read once each.</summary>
internal static class ScriptResources
{
    private static readonly Lazy<string> _navigationCapture = new(() => Read("navigation-capture.js"));
    private static readonly Lazy<string> _evaluationWrapper = new(() => Read("evaluation-wrapper.js"));

    /// <summary>The document-start capture script, with <c>__CONFIG__</c> in place of its settings.</summary>
    public static string NavigationCapture => _navigationCapture.Value;

    /// <summary>The evaluation wrapper, with <c>__SCRIPT__</c> in place of the script's JSON string.</summary>
    public static string EvaluationWrapper => _evaluationWrapper.Value;

    private static string Read(string name)
    {
        using var stream = typeof(ScriptResources).Assembly.GetManifestResourceStream("Porthole.WebView.Scripts." + name)
            ?? throw new InvalidOperationException($"the page script {name} is missing from the assembly");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

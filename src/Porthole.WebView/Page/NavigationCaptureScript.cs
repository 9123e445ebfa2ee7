using System.Text.Json;

namespace Porthole.WebView.Page;

/// <summary>
/// The document-start script that keeps navigations to registered schemes from happening and reports their
/// URL through the binding instead. It covers the Navigation API (location changes, links, form submits),
/// links that open another window, <c>window.open</c>, iframe <c>src</c> set from script, iframes in markup
/// given to <c>innerHTML</c>, <c>outerHTML</c>, <c>insertAdjacentHTML</c> or a range (parsed inert and cleaned
/// first), and iframes inserted by the page's own parser. Run again in a live page, it only updates the settings of the copy already there.
/// While paused, or in a document that starts without the binding, it counts the reports it holds back and sends
/// the count (<see cref="HeldPrefix"/> and the number) once it may send again.
/// </summary>
internal static class NavigationCaptureScript
{
    /// <summary>The name of the binding the script reports through.</summary>
    public const string BindingName = "__portholeNavigation";

    /// <summary>What starts a count of held-back reports; no address the script sends starts so, as it sends only absolute ones.</summary>
    public const string HeldPrefix = "#held:";

    /// <summary>The session storage key that carries a held-back count over to the next document of the same origin.</summary>
    public const string HeldKey = "__portholeHeld";

    /// <summary>Run in the page: the capture holds reports back and counts them.</summary>
    public const string PauseExpression = "window.__portholeCaptureState && window.__portholeCaptureState.pause()";

    /// <summary>Run in the page once the binding is back: the capture sends again, starting with the count it held back.</summary>
    public const string ResumeExpression = "window.__portholeCaptureState && window.__portholeCaptureState.resume()";

    /// <summary>The script for the given settings; every value enters the script as JSON, never as code.</summary>
    public static string Build(IEnumerable<string> schemes, bool multipleWindows, bool scriptWindows)
    {
        var config = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["binding"] = BindingName,
            ["schemes"] = schemes.Select(s => s.ToLowerInvariant()).ToArray(),
            ["multipleWindows"] = multipleWindows,
            ["scriptWindows"] = scriptWindows,
            ["heldPrefix"] = HeldPrefix,
            ["heldKey"] = HeldKey,
        });
        return ScriptResources.NavigationCapture.Replace("__CONFIG__", config, StringComparison.Ordinal);
    }
}

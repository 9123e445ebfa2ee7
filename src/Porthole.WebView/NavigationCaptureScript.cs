using System.Text.Json;

namespace Porthole.WebView;

/// <summary>
/// The document-start script that keeps navigations to registered schemes from happening and reports their
/// URL through the binding instead. It covers the Navigation API (location changes, links, form submits),
/// links that open another window, <c>window.open</c>, iframe <c>src</c> set from script, iframes in markup
/// given to <c>innerHTML</c>, <c>outerHTML</c>, <c>insertAdjacentHTML</c> or a range (parsed inert and cleaned
/// first), and iframes inserted by the page's own parser. Run again in a live page, it only updates the settings of the copy already there.
/// </summary>
internal static class NavigationCaptureScript
{
    /// <summary>The name of the binding the script reports through.</summary>
    public const string BindingName = "__portholeNavigation";

    /// <summary>The script for the given settings; every value enters the script as JSON, never as code.</summary>
    public static string Build(IEnumerable<string> schemes, bool multipleWindows, bool scriptWindows)
    {
        var config = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["binding"] = BindingName,
            ["schemes"] = schemes.Select(s => s.ToLowerInvariant()).ToArray(),
            ["multipleWindows"] = multipleWindows,
            ["scriptWindows"] = scriptWindows,
        });
        return ScriptResources.NavigationCapture.Replace("__CONFIG__", config, StringComparison.Ordinal);
    }
}

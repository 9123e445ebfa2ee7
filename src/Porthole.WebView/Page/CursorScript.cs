using System.Text.Json;
using Porthole.Engine;

namespace Porthole.WebView.Page;

/// <summary>
/// The document-start script, run in <see cref="IsolatedWorld"/>, that reports the pointer's shape over what is
/// under it whenever it changes, through a binding that only that world has: the page's own scripts can neither
/// see it nor call it.
/// </summary>
internal static class CursorScript
{
    /// <summary>The name of the binding the script reports through.</summary>
    public const string BindingName = "__portholeCursor";

    /// <summary>The script, with its settings in place.</summary>
    public static string Source { get; } = ScriptResources.PointerCursor.Replace(
        "__CONFIG__", JsonSerializer.Serialize(new Dictionary<string, string> { ["binding"] = BindingName }), StringComparison.Ordinal);

    /// <summary>The shape a report names, or null for a report of no shape we know.</summary>
    public static CursorShape? Parse(string? report) => report switch
    {
        "arrow" => CursorShape.Arrow,
        "hand" => CursorShape.Hand,
        "ibeam" => CursorShape.IBeam,
        _ => null,
    };
}

using System.Text.Json;
using Porthole.Engine;
using Porthole.Logging;
using Porthole.WebView.DevTools.Protocol;

namespace Porthole.WebView.Page;

/// <summary>
/// The permissions of the page: each of <see cref="PagePermissions"/> is set for every origin
/// (<c>Browser.setPermission</c>), denied unless <see cref="WebViewOptions.GrantedPermissions"/> grants it, so the
/// browser answers without asking anyone. A document-start script tells which ones the page asks for, and the
/// first ask of each kind is logged with its answer; a page that keeps calling the script's binding loses it.
/// </summary>
internal sealed class PagePermissionPolicy(WebViewOptions options, Func<IPageRequestListener> requests)
{
    /// <summary>The name of the binding the script tells through.</summary>
    public const string BindingName = "__portholePermissionAsked";

    /// <summary>How many calls of the binding a page gets before it is taken away.</summary>
    internal const int MaxAsks = 64;

    private static readonly (PagePermissions Kind, string Name, string Label)[] _kinds =
    [
        (PagePermissions.Notifications, "notifications", "notifications"),
        (PagePermissions.Geolocation, "geolocation", "the computer's location"),
        (PagePermissions.Camera, "camera", "the camera"),
        (PagePermissions.Microphone, "microphone", "the microphone"),
        (PagePermissions.ClipboardRead, "clipboard-read", "reading the clipboard"),
    ];

    private static readonly string _script = ScriptResources.PermissionAsks.Replace(
        "__CONFIG__", JsonSerializer.Serialize(new Dictionary<string, string> { ["binding"] = BindingName }), StringComparison.Ordinal);

    private int _logged;
    private int _asks;

    /// <summary>How many calls of the binding reached the app since the page's browser started.</summary>
    internal int Asks => Volatile.Read(ref _asks);

    /// <summary>The browser's name of each permission, with whether it is granted.</summary>
    public static IEnumerable<(string Name, bool Granted)> Settings(PagePermissions granted) =>
        _kinds.Select(k => (k.Name, (granted & k.Kind) != 0));

    /// <summary>Sets every permission for the new page's browser and installs the script that tells of asks.</summary>
    public Task SetUpAsync(PageSession session)
    {
        Interlocked.Exchange(ref _asks, 0);
        var commands = new List<Task>();
        foreach (var (name, granted) in Settings(options.GrantedPermissions))
        {
            commands.Add(session.SendAsync(new BrowserDomain.SetPermission(new(name), granted ? "granted" : "denied")));
        }

        commands.Add(session.SendAsync(new RuntimeDomain.AddBinding(BindingName)));
        commands.Add(session.SendAsync(new PageDomain.AddScriptToEvaluateOnNewDocument(_script, RunImmediately: true)));
        return Task.WhenAll(commands);
    }

    /// <summary>The page asked for the permission the binding's call names: logged the first time for each kind.</summary>
    public void OnAsked(PageSession session, JsonElement p)
    {
        if (Interlocked.Increment(ref _asks) == MaxAsks)
        {
            // The script tells each kind once per document; this many calls is a page calling the binding itself.
            session.Post(new RuntimeDomain.RemoveBinding(BindingName));
        }

        var asked = p.TryGetProperty("payload", out var payload) ? payload.GetString() : null;
        foreach (var (kind, name, label) in _kinds)
        {
            if (name != asked)
            {
                continue;
            }

            var bit = (int)kind;
            if ((Interlocked.Or(ref _logged, bit) & bit) == 0)
            {
                var granted = (options.GrantedPermissions & kind) != 0;
                requests().OnLog(LogLevel.Info, granted
                    ? $"Web view: the page asked for {label}; granted by the settings"
                    : $"Web view: the page asked for {label}; denied");
            }

            return;
        }
    }
}

/*
 * Runs a page on the test server and compares two things: what the browser answers when the page
 * asks for permissions, and which lines the log gets for it. The grants are options handed over
 * when a scene is built, so each test makes its own scene through Loaded and disposes it. Asked
 * runs the Ask script and turns its JSON answer into a dictionary, and Locked copies the log lines
 * for the assertions.
 */
using System.Text.Json;

namespace Porthole.WebView.Tests;

/// <summary>
/// What a page on loopback learns when it asks for notifications, the location, the camera, the microphone or the
/// clipboard, in a real browser: denied, unless a setting grants one, and each ask is logged once.
/// </summary>
public sealed class PagePermissionTests
{
    private const string Page = "<html><body><p>asking</p></body></html>";

    // Every permission's state as the page queries it, then what asking gives.
    private const string Ask = """
        (async () => {
          const states = {};
          for (const name of ['notifications', 'geolocation', 'camera', 'microphone', 'clipboard-read']) {
            states[name] = (await navigator.permissions.query({ name })).state;
          }
          states.requested = await Notification.requestPermission();
          states.requestedAgain = await Notification.requestPermission();
          states.location = await new Promise(done => navigator.geolocation.getCurrentPosition(() => done('given'), e => done('error ' + e.code), { timeout: 2000 }));
          states.clipboard = await navigator.clipboard.readText().then(() => 'read', e => e.name);
          return JSON.stringify(states);
        })()
        """;

    [Fact]
    public void Every_permission_stays_denied_and_each_ask_is_logged_once()
    {
        using var scene = Loaded(new WebViewOptions(), out var lines);

        var states = Asked(scene);
        // A second load and a second round: notifications have then been requested four times,
        // location and clipboard twice, and the log must still hold one line for each.
        scene.LoadAndWait(scene.Server.Url("/page"));
        Asked(scene);
        scene.PumpFor(TimeSpan.FromMilliseconds(300));

        Assert.Equal("denied", states["notifications"]);
        Assert.Equal("denied", states["geolocation"]);
        Assert.Equal("denied", states["camera"]);
        Assert.Equal("denied", states["microphone"]);
        Assert.Equal("denied", states["clipboard-read"]);
        Assert.Equal("denied", states["requested"]);
        Assert.Equal("error 1", states["location"]);
        Assert.Equal("NotAllowedError", states["clipboard"]);
        // The order is that in which the script asks. Camera and microphone have no line, because
        // a query does not count as an ask.
        Assert.Equal(
            ["Web view: the page asked for notifications; denied",
             "Web view: the page asked for the computer's location; denied",
             "Web view: the page asked for reading the clipboard; denied"],
            Locked(lines).Where(l => l.Contains("the page asked for", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_permission_the_settings_grant_is_granted_and_the_rest_stay_denied()
    {
        // One granted permission that the script requests and one that it just queries; the log
        // line is expected for the requested one.
        using var scene = Loaded(new WebViewOptions { GrantedPermissions = PagePermissions.Notifications | PagePermissions.Camera }, out var lines);

        var states = Asked(scene);
        scene.PumpFor(TimeSpan.FromMilliseconds(300));

        Assert.Equal("granted", states["notifications"]);
        Assert.Equal("granted", states["camera"]);
        Assert.Equal("granted", states["requested"]);
        Assert.Equal("denied", states["geolocation"]);
        Assert.Equal("denied", states["microphone"]);
        Assert.Equal("denied", states["clipboard-read"]);
        Assert.Contains("Web view: the page asked for notifications; granted by the settings", Locked(lines));
    }

    [Fact]
    public void The_page_cannot_reach_the_binding_that_tells_of_asks_neither_in_its_window_nor_in_a_frame_it_makes()
    {
        using var scene = Loaded(new WebViewOptions(), out _);

        // Three places are tried: the page's window, a new frame read at once before anything
        // loads in it, and a frame after its load. The frames share the page's origin, so the page
        // may look into their windows, and "undefined" means the name is absent rather than out of
        // reach.
        Assert.Equal((ScriptResultCode.Success, "undefined"), scene.Evaluate("typeof window.__portholePermissionAsked"));
        Assert.Equal((ScriptResultCode.Success, "undefined"), scene.Evaluate("""
            (() => { const frame = document.createElement('iframe'); document.body.appendChild(frame); return typeof frame.contentWindow.__portholePermissionAsked; })()
            """));
        Assert.Equal((ScriptResultCode.Success, "undefined"), scene.Evaluate("""
            new Promise(done => {
              const frame = document.createElement('iframe');
              frame.onload = () => done(typeof frame.contentWindow.__portholePermissionAsked);
              frame.src = '/page';
              document.body.appendChild(frame);
            })
            """));
        // Looking for the binding must not have counted as an ask either.
        Assert.Equal(0, scene.View.Page!.Guard.Permissions.Asks);
    }

    private static Dictionary<string, string> Asked(WebViewScene scene)
    {
        var (code, data) = scene.Evaluate(Ask);
        // Passes the data as the failure message, so a script error shows its text.
        Assert.True(code == ScriptResultCode.Success, data);
        return JsonSerializer.Deserialize<Dictionary<string, string>>(data)!;
    }

    private static List<string> Locked(List<string> lines)
    {
        // Hands out a copy made under the list's own lock, so the assertions do not enumerate the
        // live list.
        lock (lines)
        {
            return [.. lines];
        }
    }

    /// <summary>
    /// The caller owns the scene and must dispose it. The tests rely on the list in lines still
    /// growing after the return, since the asks come later.
    /// </summary>
    private static WebViewScene Loaded(WebViewOptions options, out List<string> lines)
    {
        var scene = new WebViewScene(options);
        scene.Server.Page("/page", Page);
        scene.LoadAndWait(scene.Server.Url("/page"));
        lines = scene.Lines;
        return scene;
    }
}

/*
 * Lets a page navigate to registered schemes in many ways and checks that the view reports a
 * message while the document stays in place. The constructor serves the pages and registers both
 * schemes before any load. A test typically loads "/schemes", notes window.marker, calls Clear so
 * that the load's own events do not count, starts the navigation and pumps until the message is
 * in. Comparing the marker and clicking the button afterwards show that the page is still the same
 * and still takes input.
 */
using Porthole.WebView.Page;

namespace Porthole.WebView.Tests;

/// <summary>
/// Navigations to registered schemes arrive as messages, whichever way the page navigates, and the page is
/// left as it was: same document, no unload events, still answering clicks.
/// </summary>
public sealed class SchemeMessageTests : IClassFixture<WebViewScene>
{
    /// <summary>
    /// The marker is random for each load, so an unchanged value proves that the document was not
    /// replaced, even by the same address. The unload counter catches a navigation that began and
    /// was then dropped. The form's text holds a space and an ampersand, which the browser must
    /// encode in the query.
    /// </summary>
    private const string Page = """
        <html><body style="margin:0">
        <a id="self" href="porthole://link/self?n=2">self</a>
        <a id="blank" target="_blank" href="porthole://link/blank?n=3">blank</a>
        <a id="mail" href="mailto:someone@example.com?subject=Hi%20there">mail</a>
        <form id="form" action="porthole://form/get" method="get"><input name="n" value="7"><input name="text" value="a b&c"></form>
        <button id="target" style="position:absolute;left:0;top:100px;width:640px;height:100px">target</button>
        <script>
          window.marker = Math.random();
          window.unloads = 0;
          window.clicks = 0;
          addEventListener('beforeunload', () => window.unloads++);
          addEventListener('pagehide', () => window.unloads++);
          document.getElementById('target').addEventListener('click', () => window.clicks++);
        </script>
        </body></html>
        """;

    private readonly WebViewScene _scene;

    public SchemeMessageTests(WebViewScene scene)
    {
        _scene = scene;
        scene.Server.Page("/schemes", Page);
        // An ordinary page here, used as the target of navigations that are meant to load.
        scene.Server.Page("/static-frame", "<html><body><p>frame host</p><script>window.marker = 1;</script></body></html>");
        scene.Server.Redirect("/to-scheme", "porthole://redirect/server?n=9");
        scene.View.AddUrlScheme("porthole");
        scene.View.AddUrlScheme("mailto");
    }

    /// <summary>
    /// Argument values are expected decoded: %7B%22k%22%3A%22v%22%7D becomes {"k":"v"}, and the
    /// form's text, sent as a+b%26c, becomes "a b&amp;c" again. The two form rows share one address
    /// and check a different field each. The iframe rows set the address by property, by attribute
    /// and by markup, three separate ways for a script to make a frame navigate.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Triggers => new()
    {
        // trigger script, expected scheme, path, argument name, argument value
        { "location.href = 'porthole://report/location?n=1&data=%7B%22k%22%3A%22v%22%7D'", "porthole", "report/location", "data", "{\"k\":\"v\"}" },
        { "location.assign('porthole://report/assign?n=1')", "porthole", "report/assign", "n", "1" },
        { "document.getElementById('self').click()", "porthole", "link/self", "n", "2" },
        { "document.getElementById('blank').click()", "porthole", "link/blank", "n", "3" },
        { "window.open('porthole://open/script?n=4')", "porthole", "open/script", "n", "4" },
        { "const f = document.createElement('iframe'); f.src = 'porthole://frame/property?n=5'; document.body.appendChild(f)", "porthole", "frame/property", "n", "5" },
        { "const f = document.createElement('iframe'); f.setAttribute('src', 'porthole://frame/attribute?n=5'); document.body.appendChild(f)", "porthole", "frame/attribute", "n", "5" },
        { "document.body.insertAdjacentHTML('beforeend', '<iframe src=\"porthole://frame/markup?n=5\"></iframe>')", "porthole", "frame/markup", "n", "5" },
        { "document.getElementById('form').submit()", "porthole", "form/get", "text", "a b&c" },
        { "document.getElementById('form').requestSubmit()", "porthole", "form/get", "n", "7" },
        { "document.getElementById('mail').click()", "mailto", "someone@example.com", "subject", "Hi there" },
        { "document.head.insertAdjacentHTML('beforeend', '<meta http-equiv=\"refresh\" content=\"0;url=porthole://meta/refresh?n=8\">')", "porthole", "meta/refresh", "n", "8" },
    };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void A_navigation_to_a_registered_scheme_arrives_as_a_message_and_leaves_the_page_alone(string trigger, string scheme, string path, string name, string value)
    {
        _scene.LoadAndWait(_scene.Server.Url("/schemes"));
        var marker = _scene.Evaluate("String(window.marker)").Data;
        _scene.Clear();

        _scene.View.EvaluateJavaScript(trigger);
        _scene.PumpUntil(() => _scene.Messages.Count > 0, "the message");
        // A navigation reported twice would show up in this time and fail the Single below.
        _scene.PumpFor(TimeSpan.FromMilliseconds(200));

        var message = Assert.Single(_scene.Messages);
        Assert.Equal(scheme, message.Scheme);
        Assert.Equal(path, message.Path);
        Assert.Equal(value, message.Arguments![name]);
        Assert.StartsWith(scheme + ":", message.RawText, StringComparison.Ordinal);
        // No load may even have started: the navigation is caught before it becomes one.
        Assert.Empty(_scene.Started);
        // One script reads marker, unload count and address together; the 0 in the middle says
        // that neither beforeunload nor pagehide ran.
        Assert.Equal((ScriptResultCode.Success, $"{marker} 0 {_scene.Server.Url("/schemes")}"), _scene.Evaluate("window.marker + ' ' + window.unloads + ' ' + location.href"));
        AssertClicksStillArrive();
    }

    /// <summary>
    /// Expects a page whose button has not been clicked since it loaded, as it waits for a count of
    /// exactly 1. A second call on the same document would wait for a count that has already
    /// passed. The view is shown for the click, since a hidden one takes none, and hidden again for
    /// the next test.
    /// </summary>
    private void AssertClicksStillArrive()
    {
        _scene.View.Show(fade: false, ShowEdge.None, 0);
        _scene.Click(320, 150);
        _scene.PumpUntil(() => _scene.Evaluate("String(window.clicks)").Data == "1", "a click after the message", TimeSpan.FromSeconds(5));
        _scene.View.Hide();
    }

    [Fact]
    public void Reports_from_an_embedded_frame_or_in_an_unregistered_scheme_are_not_trusted()
    {
        // The frame is served from "localhost", another origin than the page's 127.0.0.1.
        var frameUrl = _scene.Server.Url("/forging-frame").Replace("127.0.0.1", "localhost", StringComparison.Ordinal);
        // The frame calls the binding directly, with a scheme that is registered, so its place in
        // an embedded frame is the reason to ignore it.
        _scene.Server.Page("/forging-frame", $"<html><body><script>window['{NavigationCaptureScript.BindingName}']('porthole://report/forged?n=1');</script></body></html>");
        _scene.Server.Page("/with-frame", $"<html><body><iframe src=\"{frameUrl}\"></iframe></body></html>");
        _scene.LoadAndWait(_scene.Server.Url("/with-frame"));
        _scene.Clear();

        // The reverse case: the call comes from the page itself, but nobody has registered the
        // scheme.
        _scene.Evaluate($"window['{NavigationCaptureScript.BindingName}']('unknown://report/forged?n=2')");
        // Whatever the frame reported during the first load was dropped by Clear, so the page is
        // loaded again to have the frame report while Messages is watched.
        _scene.View.Load(_scene.Server.Url("/with-frame"));
        _scene.PumpUntil(() => _scene.Finished.Count > 0, "the reload");
        _scene.PumpFor(TimeSpan.FromMilliseconds(500));

        Assert.Empty(_scene.Messages);
    }

    [Fact]
    public void A_server_redirect_to_a_registered_scheme_is_refused_and_arrives_as_a_message()
    {
        _scene.LoadAndWait(_scene.Server.Url("/schemes"));
        var marker = _scene.Evaluate("String(window.marker)").Data;
        _scene.Clear();

        // The address is an ordinary one on the server, and the scheme appears only in the
        // redirect. So a load does start, unlike with a direct navigation, but it must never
        // finish.
        _scene.View.EvaluateJavaScript("location.href = '/to-scheme'");
        _scene.PumpUntil(() => _scene.Messages.Count > 0, "the message");
        _scene.PumpFor(TimeSpan.FromMilliseconds(300));

        var message = Assert.Single(_scene.Messages);
        Assert.Equal(("porthole", "redirect/server", "9"), (message.Scheme, message.Path, message.Arguments!["n"]));
        Assert.Equal([_scene.Server.Url("/to-scheme")], _scene.Started);
        Assert.Empty(_scene.Finished);
        // The refused redirect leaves the old document in place, with its marker and its address.
        Assert.Equal($"{marker} {_scene.Server.Url("/schemes")}", _scene.Evaluate("window.marker + ' ' + location.href").Data);

        // The page still takes input: no hidden prompt for an unknown scheme holds it.
        AssertClicksStillArrive();
    }

    [Fact]
    public void Normal_navigations_still_load_and_script_windows_are_refused_when_disallowed()
    {
        _scene.View.SetSupportMultipleWindows(enabled: true, allowWindowOpenFromScript: false);
        _scene.LoadAndWait(_scene.Server.Url("/schemes"));
        var marker = _scene.Evaluate("String(window.marker)").Data;
        _scene.Clear();

        // A refused window.open returns null, which String turns into the text "null".
        var opened = _scene.Evaluate("String(window.open('/static-frame'))");
        _scene.PumpFor(TimeSpan.FromMilliseconds(300));

        Assert.Equal((ScriptResultCode.Success, "null"), opened);
        Assert.Empty(_scene.Started);
        // The refused window must not have loaded in place of the current page either.
        Assert.Equal(marker, _scene.Evaluate("String(window.marker)").Data);

        // The same address as above, now as a plain navigation, shows that the refusal concerned
        // the new window and not the page it asked for.
        _scene.View.EvaluateJavaScript("location.href = '/static-frame'");
        _scene.PumpUntil(() => _scene.Finished.Count > 0, "the normal navigation");
        Assert.Equal((200, _scene.Server.Url("/static-frame")), _scene.Finished[0]);
        // The setting belongs to the shared view, and the rows that use window.open or a _blank
        // link run on it too.
        _scene.View.SetSupportMultipleWindows(enabled: false, allowWindowOpenFromScript: true);
    }
}

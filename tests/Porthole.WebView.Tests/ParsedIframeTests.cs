/*
 * Serves pages whose iframes stand in the HTML itself, so the browser meets them while parsing and
 * not through a script. The constructor registers the scheme before any load; the tests then check
 * that a captured frame gives one message, that an ordinary frame still loads, and that the page
 * goes on working.
 */
namespace Porthole.WebView.Tests;

/// <summary>Iframes in the HTML as served: one in a registered scheme is reported and kept from loading, an ordinary one loads. A browser of its own, so a fault here cannot spoil input for the other tests.</summary>
public sealed class ParsedIframeTests : IClassFixture<WebViewScene>
{
    private readonly WebViewScene _scene;

    public ParsedIframeTests(WebViewScene scene)
    {
        _scene = scene;
        // The script stands after the iframe, so window.marker is set only if parsing got past the
        // captured frame.
        scene.Server.Page("/static-frame", "<html><body><p>frame host</p><iframe src=\"porthole://frame/static?n=6\"></iframe><button id=\"target\" style=\"position:absolute;left:0;top:100px;width:640px;height:100px\">target</button><script>window.marker = 1; window.clicks = 0; document.getElementById('target').addEventListener('click', () => window.clicks++);</script></body></html>");
        scene.Server.Page("/with-frame", "<html><body><iframe src=\"/inner\"></iframe></body></html>");
        // The inner page writes into its parent, which its shared origin allows, to prove that its
        // script ran.
        scene.Server.Page("/inner", "<html><body><script>parent.innerLoaded = location.pathname;</script></body></html>");
        scene.View.AddUrlScheme("porthole");
    }

    [Fact]
    public void An_ordinary_iframe_still_loads()
    {
        _scene.LoadAndWait(_scene.Server.Url("/with-frame"));

        _scene.PumpUntil(() => _scene.Evaluate("String(window.innerLoaded)").Data == "/inner", "the inner frame");
    }

    [Fact]
    public void An_iframe_in_the_served_html_arrives_as_a_message_and_the_page_finishes_loading()
    {
        // The scene is shared, so earlier messages and loads must go before exactly one of each is
        // expected.
        _scene.Clear();
        _scene.View.Load(_scene.Server.Url("/static-frame"));

        // The message and the end of the load may come in either order, so both are waited for.
        _scene.PumpUntil(() => _scene.Messages.Count > 0 && _scene.Finished.Count > 0, "the message and the finished load");
        _scene.PumpFor(TimeSpan.FromMilliseconds(200));

        var message = Assert.Single(_scene.Messages);
        Assert.Equal(("porthole", "frame/static", "6"), (message.Scheme, message.Path, message.Arguments!["n"]));
        Assert.Equal((200, _scene.Server.Url("/static-frame")), Assert.Single(_scene.Finished));
        Assert.Equal("1", _scene.Evaluate("String(window.marker)").Data);
    }

    [Fact]
    public void Clicks_still_arrive_after_an_iframe_in_the_served_html_was_captured()
    {
        _scene.LoadAndWait(_scene.Server.Url("/static-frame"));
        _scene.PumpUntil(() => _scene.Messages.Count > 0, "the message");

        // A hidden view takes no clicks. The point (320, 150) is the middle of the button, which
        // spans 0 to 640 across and 100 to 200 down.
        _scene.View.Show(fade: false, ShowEdge.None, 0);
        _scene.Click(320, 150);
        _scene.PumpUntil(() => _scene.Evaluate("String(window.clicks)").Data == "1", "a click after the message", TimeSpan.FromSeconds(5));
    }
}

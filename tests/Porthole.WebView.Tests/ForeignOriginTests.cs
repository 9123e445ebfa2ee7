/*
 * Runs a real browser scene against two loopback servers and checks what a foreign origin can do
 * to the page, the app and the desktop. The Sites fixture builds one scene and one foreign server
 * for the whole class and registers their pages; tests that need other settings or another
 * environment create a scene of their own. Each test loads a page, clears what the scene has
 * recorded, triggers an action by script or click, and pumps until the effect appears. Where the
 * point is that nothing happens, it pumps for a fixed time before asserting, because absence
 * cannot be waited for.
 */
using System.Net;
using Porthole.WebView.DevTools;
using Porthole.WebView.Page;

namespace Porthole.WebView.Tests;

/// <summary>
/// A page that tries to leave its origin, and frames of another origin inside it. The page's own origin is
/// 127.0.0.1; the hostile site is served on 127.0.0.2, which the browser takes for another site. The main frame
/// stays where it is unless the origin is allowed, nothing from elsewhere speaks for the app, and frames of other
/// origins load, render and keep their hands off the page.
/// </summary>
public sealed class ForeignOriginTests : IClassFixture<ForeignOriginTests.Sites>
{
    /// <summary>
    /// Holds the place of the foreign address in the theory data. That data is static and cannot
    /// reach the fixture instance that knows the server's address, so the test body substitutes it;
    /// triggers without the placeholder pass through unchanged.
    /// </summary>
    private const string Foreign = "__FOREIGN__";

    private readonly Sites _sites;

    public ForeignOriginTests(Sites sites) => _sites = sites;

    private WebViewScene Scene => _sites.Scene;

    public static TheoryData<string> WaysOut => new()
    {
        $"location.href = '{Foreign}'",
        $"location.assign('{Foreign}')",
        "document.getElementById('away').click()",
        "document.getElementById('blank').click()",
        $"window.open('{Foreign}')",
        "document.getElementById('form').submit()",
        $"document.head.insertAdjacentHTML('beforeend', '<meta http-equiv=\"refresh\" content=\"0;url={Foreign}\">')",

        // The page's own server sends it on.
        "location.href = '/bounce'",
    };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void The_page_cannot_take_the_main_frame_to_another_origin_and_nothing_there_reaches_the_app(string trigger)
    {
        var evil = _sites.Foreign.Url("/evil");
        Scene.LoadAndWait(Scene.Server.Url("/home"));
        // The home page draws a random marker on each load. Finding the same value afterwards
        // shows that the document was neither replaced nor reloaded, which comparing the address
        // alone would miss.
        var marker = Scene.Evaluate("String(window.marker)").Data;

        // The refusals of the case before are over, so this one's line is written in full.
        Scene.PumpFor(DropTally.QuietTime);
        // Drops what loading the home page recorded, so the single refusal and single warning
        // asserted below belong to this trigger.
        Scene.Clear();

        Scene.View.EvaluateJavaScript(trigger.Replace(Foreign, evil, StringComparison.Ordinal));
        Scene.PumpUntil(() => Scene.Refused.Count > 0, "the refused navigation");
        // The wait above ends at the first refusal. This one leaves time for a second refusal, a
        // late message or a page start to show up before the assertions count them.
        Scene.PumpFor(TimeSpan.FromMilliseconds(500));

        // Only the start is compared because submitting the form with GET appends its field,
        // giving "/evil?n=1" where the other triggers give "/evil".
        Assert.StartsWith(evil, Assert.Single(Scene.Refused).RawText, StringComparison.Ordinal);
        Assert.Equal($"{marker} {Scene.Server.Url("/home")}", Scene.Evaluate("window.marker + ' ' + location.href").Data);
        Assert.Empty(Scene.Messages);
        Assert.DoesNotContain(_sites.Foreign.Requested, path => path.StartsWith("/evil", StringComparison.Ordinal));
        Assert.DoesNotContain(Scene.Started, url => url.StartsWith(_sites.Foreign.Origin, StringComparison.Ordinal));
        Assert.Equal($"Web view: refused a navigation of the page to {Scene.Refused[0].RawText}: not an origin it may show", Assert.Single(Scene.Warnings));
    }

    [Fact]
    public void An_allowed_origin_loads_in_the_main_frame_and_speaks_for_the_app()
    {
        // Allowing the origin on the shared scene would change the view that the refusal cases
        // drive, so this test has its own.
        using var scene = new WebViewScene();
        scene.View.AddUrlScheme("porthole");
        scene.View.AllowOrigin(_sites.Foreign.Origin);
        scene.Server.Page("/home", "<html><body>home</body></html>");
        scene.LoadAndWait(scene.Server.Url("/home"));
        scene.Clear();

        scene.View.EvaluateJavaScript($"location.href = '{_sites.Foreign.Url("/evil")}'");
        // The foreign page reports three times from one loop, with n running from 0 to 2. The wait
        // needs the page's finish as well, since the messages and the finish are recorded
        // separately.
        scene.PumpUntil(() => scene.Finished.Count > 0 && scene.Messages.Count >= 3, "the other origin's page and its reports");

        Assert.Equal((200, _sites.Foreign.Url("/evil")), scene.Finished[0]);
        // The order matters as well as the count: three assignments to location.href in a row must
        // arrive as three messages, none merged or overtaken.
        Assert.Equal(["0", "1", "2"], scene.Messages.Select(m => m.Arguments!["n"]));
        Assert.Empty(scene.Refused);
    }

    [Fact]
    public void A_frame_of_another_origin_loads_and_renders_but_nothing_it_sends_reaches_the_app_and_the_page_keeps_its_input()
    {
        Scene.LoadAndWait(Scene.Server.Url("/framed"));
        Scene.Clear();
        Scene.View.Show(fade: false, ShowEdge.None, 0);

        // The foreign frame posts to its parent when its script runs, and the page collects such
        // posts in window.got, so the page itself can tell when the frame has loaded.
        Scene.PumpUntil(() => Scene.Evaluate("window.got.join('|')").Data.Contains("frame loaded", StringComparison.Ordinal), "the frame of the other origin to load");
        // The point (100, 100) lies inside the 320 by 180 foreign frame, whose background is pure
        // red. The bounds leave some slack for lossy frame encoding.
        Scene.PumpUntil(() => Scene.Pixel(100, 100) is { R: > 240, G: < 16, B: < 16 }, "the frame's red on screen");
        // These two reports come from the small frames: one is redirected to the app's scheme by
        // its server, the other is a srcdoc frame that sets its own location. The large frame
        // reports only when clicked.
        Scene.PumpUntil(() => Scene.DroppedMessages(PageMessages.NotThePageReason) >= 2, "the frames' reports to be counted as dropped");

        // The user clicks in the foreign frame, which tries to take the page to a scheme with a hidden prompt.
        Scene.Click(100, 100);
        Scene.PumpFor(TimeSpan.FromMilliseconds(500));
        // This point is on the button, which spans y from 200 to 300, below the foreign frame. If
        // the frame's click had opened a prompt that holds the input, the page would never count
        // this click.
        Scene.Click(320, 250);
        Scene.PumpUntil(() => Scene.Evaluate("String(window.clicks)").Data == "1", "a click on the page after the frame's tries", TimeSpan.FromSeconds(5));

        // Equality, not containment: the page must have received exactly one post.
        Assert.Equal($"frame loaded from {_sites.Foreign.Origin}", Scene.Evaluate("window.got.join('|')").Data);
        Assert.Empty(Scene.Messages);
        Assert.Empty(Scene.Refused);
        Assert.Equal(Scene.Server.Url("/framed"), Scene.Evaluate("location.href").Data);
        Scene.View.Hide();
    }

    /// <summary>
    /// A top navigation is tried with the document held for its policy and with it streamed; the
    /// popup and the link are tried streamed only, where that policy is absent.
    /// </summary>
    [Theory]
    [InlineData("top.location = 'mailto:frame@example.com'", false)]
    [InlineData("top.location = 'mailto:frame@example.com'", true)]
    [InlineData("window.open('mailto:frame@example.com')", true)]
    [InlineData("document.getElementById('mail').click()", true)]
    public void A_click_in_a_frame_of_another_origin_never_gets_the_browser_to_start_a_program(string action, bool streamed)
    {
        var folder = Directory.CreateTempSubdirectory("porthole-opener-").FullName;
        var opened = Path.Combine(folder, "opened");
        BrowserLifetimeTests.WriteScript(Path.Combine(folder, "xdg-open"), $"#!/bin/sh\necho \"$@\" >> '{opened}'\n");
        var path = Environment.GetEnvironmentVariable("PATH");
        // A child process inherits the environment at its start, so this must come before the
        // scene is created. The change affects the whole test process, hence the restore in the
        // finally block.
        Environment.SetEnvironmentVariable("PATH", folder + ":" + path);
        try
        {
            // A browser of its own, started with the recording opener first on the PATH. A document that streams
            // unread gets no policy the browser enforces, so there only the browser's own PATH stands in the way.
            using var scene = new WebViewScene(streamed ? new WebViewOptions { MaxPolicyDocumentBytes = 0 } : null);
            // Registering mailto as an app scheme gives the empty message list below its meaning:
            // a mailto navigation that was taken for the page's own would appear there.
            scene.View.AddUrlScheme("mailto");
            scene.Server.Page("/host", $"<html><body style=\"margin:0\"><iframe src=\"{_sites.Foreign.Url("/clickable")}\" style=\"border:0;width:300px;height:200px\"></iframe></body></html>");
            // The button fills the whole frame so the click cannot miss. Its onclick attribute is
            // in double quotes, so a double quote in an action would end it early and is escaped;
            // the present actions use single quotes only.
            _sites.Foreign.Page("/clickable", $"""
                <html><body style="margin:0"><a id="mail" target="_top" href="mailto:frame@example.com">mail</a>
                <button style="position:absolute;left:0;top:0;width:300px;height:200px" onclick="{action.Replace("\"", "&quot;", StringComparison.Ordinal)}">go</button></body></html>
                """);
            scene.LoadAndWait(scene.Server.Url("/host"));
            scene.View.Show(fade: false, ShowEdge.None, 0);
            scene.PumpFor(TimeSpan.FromMilliseconds(500));

            // A real click is used instead of a script call because browsers tie popups and top
            // navigation from a frame to user activation.
            scene.Click(100, 100);
            scene.PumpFor(TimeSpan.FromSeconds(1.5));

            // The message is built even when the assertion passes, so the file may be read only if
            // it exists.
            Assert.False(File.Exists(opened), $"the browser ran xdg-open {(File.Exists(opened) ? File.ReadAllText(opened) : string.Empty)}");
            Assert.Empty(scene.Messages);
            Assert.Equal(scene.Server.Url("/host"), scene.Evaluate("location.href").Data);
        }
        finally
        {
            // The scene is declared inside the try block, so its browser is disposed before the
            // PATH is restored and the folder deleted. If PATH was unset, path is null and setting
            // it removes the variable again.
            Environment.SetEnvironmentVariable("PATH", path);
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The scene with its page on 127.0.0.1, and the hostile site on 127.0.0.2.</summary>
    public sealed class Sites : IDisposable
    {
        /// <summary>
        /// Property initializers run before this body, so both servers exist and the foreign
        /// addresses can be written into the pages.
        /// </summary>
        public Sites()
        {
            Foreign.Page("/evil", "<html><body><script>for (let i = 0; i < 3; i++) location.href = 'porthole://report?from=evil&n=' + i;</script></body></html>");
            Foreign.Page("/frame", """
                <html><body style="margin:0;background:rgb(255,0,0)"><script>
                  parent.postMessage('frame loaded from ' + location.origin, '*');
                  document.addEventListener('click', () => {
                    top.location = 'weird-scheme:from-frame';
                    location.href = 'porthole://report?from=frame-itself';
                  });
                </script></body></html>
                """);
            Foreign.Redirect("/frame-redirect", "porthole://report?from=frame-server");
            Scene.View.AddUrlScheme("porthole");
            Scene.Server.Page("/home", $"""
                <html><body>
                <a id="away" href="{Foreign.Url("/evil")}">away</a>
                <a id="blank" target="_blank" href="{Foreign.Url("/evil")}">blank</a>
                <form id="form" action="{Foreign.Url("/evil")}" method="get"><input name="n" value="1"></form>
                <script>window.marker = Math.random();</script>
                </body></html>
                """);
            // Here the page asks for an address of its own origin and only the answer leads away,
            // so a check of the requested address alone would let it through.
            Scene.Server.Redirect("/bounce", Foreign.Url("/evil"));
            // The srcdoc frame has the page's own origin, so its report must be dropped for coming
            // from a frame, not for its origin. The foreign frame and the button do not overlap,
            // which lets a test click each separately.
            Scene.Server.Page("/framed", $"""
                <html><body style="margin:0;background:#fff">
                <iframe src="{Foreign.Url("/frame")}" style="position:absolute;left:0;top:0;width:320px;height:180px;border:0"></iframe>
                <iframe src="{Foreign.Url("/frame-redirect")}" style="position:absolute;left:400px;top:0;width:20px;height:20px;border:0"></iframe>
                <iframe srcdoc="&lt;script&gt;location.href = 'porthole://report?from=same-origin-frame'&lt;/script&gt;" style="position:absolute;left:440px;top:0;width:20px;height:20px;border:0"></iframe>
                <button id="target" style="position:absolute;left:0;top:200px;width:640px;height:100px">target</button>
                <script>
                  window.got = [];
                  window.clicks = 0;
                  addEventListener('message', (e) => window.got.push(String(e.data)));
                  document.getElementById('target').addEventListener('click', () => window.clicks++);
                </script>
                </body></html>
                """);
        }

        public WebViewScene Scene { get; } = new();

        public LoopbackServer Foreign { get; } = new(IPAddress.Parse("127.0.0.2"));

        public void Dispose()
        {
            Scene.Dispose();
            Foreign.Dispose();
        }
    }
}

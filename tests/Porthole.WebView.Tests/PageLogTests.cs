/*
 * Checks which of a page's own reports reach the engine log, at what level and in what words. The
 * constructor serves three pages and adds Record as a log listener, which keeps the entries that
 * start with "Page ". A test loads a page, pumps the scene until the expected lines are in, and
 * compares them by level through Lines. The scene is shared through the class fixture while _lines
 * belongs to one test instance, so Dispose must take the listener off again.
 */
using Porthole.Logging;
using Porthole.WebView.Page;

namespace Porthole.WebView.Tests;

/// <summary>What the page reports about itself (console errors, uncaught exceptions, a crash) reaches the engine log as labelled lines.</summary>
public sealed class PageLogTests : IClassFixture<WebViewScene>, IDisposable
{
    /// <summary>
    /// The throw sits in a timer, so nothing catches it and it comes after the console calls. The
    /// console.log text must turn up at none of the levels the test looks at.
    /// </summary>
    private const string NoisyPage = """
        <html><body><script>console.error("x"); console.warn("careful"); console.log("chatter"); setTimeout(() => { throw new Error("boom"); }, 0);</script></body></html>
        """;

    private const string QuietPage = """
        <html><body>
        <a id="link" href="porthole://link/self?n=2">link</a>
        <script>
          onload = () => {
            document.body.insertAdjacentHTML('beforeend', '<iframe src="porthole://frame/markup?n=5"></iframe>');
            window.open('porthole://open/script?n=4');
            document.getElementById('link').click();
            location.href = 'porthole://report/done';
          };
        </script>
        </body></html>
        """;

    /// <summary>
    /// In a raw string the backslash escapes stay as written, and JavaScript turns them into a
    /// newline and an escape character.
    /// </summary>
    private const string FloodingPage = """
        <html><body><script>
          console.error("a\n\u001b[2Jb " + "y".repeat(5000));
          setTimeout(() => { throw new Error("w".repeat(5000)); }, 0);
        </script></body></html>
        """;

    private readonly WebViewScene _scene;
    private readonly List<LogEntry> _lines = [];

    public PageLogTests(WebViewScene scene)
    {
        _scene = scene;
        scene.Server.Page("/noisy", NoisyPage);
        scene.Server.Page("/quiet", QuietPage);
        scene.Server.Page("/flooding", FloodingPage);
        scene.View.AddUrlScheme("porthole");
        scene.Engine.Log.AddListener(Record);
    }

    public void Dispose() => _scene.Engine.Log.RemoveListener(Record);

    private void Record(LogEntry entry)
    {
        if (entry.Message.StartsWith("Page ", StringComparison.Ordinal))
        {
            // Lines reads under the same lock, so an entry logged from another thread cannot
            // change the list while it is being enumerated.
            lock (_lines)
            {
                _lines.Add(entry);
            }
        }
    }

    private List<string> Lines(LogLevel level)
    {
        lock (_lines)
        {
            return [.. _lines.Where(l => l.Level == level).Select(l => l.Message)];
        }
    }

    [Fact]
    public void A_console_error_and_an_uncaught_error_are_labelled_warnings_and_a_console_warning_is_a_debug_line()
    {
        var url = _scene.Server.Url("/noisy");

        _scene.LoadAndWait(url);
        _scene.PumpUntil(() => Lines(LogLevel.Warning).Count >= 2, "the page's two warning lines");
        // Gives surplus lines time to arrive, as the comparisons below are exact.
        _scene.PumpFor(TimeSpan.FromMilliseconds(300));

        Assert.Equal(["Page console error: x", $"Page script error: Uncaught Error: boom ({url}:1)"], Lines(LogLevel.Warning));
        Assert.Equal(["Page console warning: careful"], Lines(LogLevel.Debug));
        Assert.Empty(Lines(LogLevel.Info));
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void The_scheme_capture_at_work_writes_no_page_lines()
    {
        _scene.LoadAndWait(_scene.Server.Url("/quiet"));
        _scene.PumpUntil(() => _scene.Messages.Any(m => m.Path == "report/done"), "the last scheme message");
        _scene.PumpFor(TimeSpan.FromMilliseconds(300));

        // Link, iframe, window.open and location.href make one message each; this proves the
        // capture really ran before the log is found empty.
        Assert.Equal(4, _scene.Messages.Count);
        lock (_lines)
        {
            Assert.Empty(_lines);
        }
    }

    [Fact]
    public void Long_page_texts_are_cut_to_one_short_line_without_control_characters()
    {
        _scene.LoadAndWait(_scene.Server.Url("/flooding"));
        _scene.PumpUntil(() => Lines(LogLevel.Warning).Count >= 2, "the page's two warning lines");

        // The newline and the escape character each become a space, so "a  [2Jb " is 8 characters
        // and the y's fill the rest of PageTextLength before the ellipsis. The ":3" is the page
        // line that holds the throw.
        Assert.Equal(
            [
                "Page console error: a  [2Jb " + new string('y', PageConsole.PageTextLength - 8) + "…",
                "Page script error: Uncaught Error: " + new string('w', PageConsole.PageTextLength - "Uncaught Error: ".Length) + $"… ({_scene.Server.Url("/flooding")}:3)",
            ],
            Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_renderer_crash_is_an_error_line_and_the_view_loads_again_afterwards()
    {
        _scene.LoadAndWait(_scene.Server.Url("/quiet"));

        // Chromium's built-in address for crashing the renderer on purpose.
        _scene.View.Load("chrome://crash");
        _scene.PumpUntil(() => Lines(LogLevel.Error).Count > 0, "the crash line");

        Assert.StartsWith("Page crashed: the renderer process stopped", Assert.Single(Lines(LogLevel.Error)), StringComparison.Ordinal);
        Assert.Equal(200, _scene.LoadAndWait(_scene.Server.Url("/noisy")).Status);
    }
}

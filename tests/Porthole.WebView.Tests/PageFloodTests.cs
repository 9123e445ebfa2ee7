/*
 * These tests push page messages through one scene shared by the class, mostly while its view is
 * inactive or its page is going away. The constructor serves the flood page and starts listening
 * to the log for each test, and `Dispose` undoes what would disturb the next one. `Record`
 * collects warnings, and `Dropped` picks out the counts of dropped page messages, so a test can
 * compare what arrived with what was reported lost.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Porthole.Logging;
using Porthole.WebView.Page;

namespace Porthole.WebView.Tests;

/// <summary>
/// A page that sends more than the app takes: the app's memory stays bounded, what is dropped is one warning
/// line per burst that says how many, and normal bursts of reports still arrive whole and in order.
/// </summary>
public sealed partial class PageFloodTests : IClassFixture<WebViewScene>, IDisposable
{
    /// <summary>
    /// The page calls the capture script's binding directly, so a flood needs no navigation. Each
    /// timer tick sends 500 messages: `flood(20000)` makes them 20,019 characters long, about 10
    /// million characters a tick.
    /// </summary>
    private static readonly string _floodPage = $$"""
        <html><body><script>
          const send = window['{{NavigationCaptureScript.BindingName}}'];
          window.flood = (length) => {
            const big = 'porthole://flood?d=' + 'x'.repeat(length);
            window.flooding = setInterval(() => { for (let i = 0; i < 500; i++) send(big); }, 0);
            return 'on';
          };
          window.stopFlood = () => { clearInterval(window.flooding); return 'off'; };
        </script></body></html>
        """;

    private readonly WebViewScene _scene;
    /// <summary>
    /// The test framework makes a new instance for each test, so this list starts empty although
    /// the scene is shared.
    /// </summary>
    private readonly List<string> _warnings = [];

    /// <summary>
    /// Runs before each test on the same scene, so the page and the scheme are registered
    /// repeatedly.
    /// </summary>
    public PageFloodTests(WebViewScene scene)
    {
        _scene = scene;
        scene.Server.Page("/flood", _floodPage);
        scene.View.AddUrlScheme("porthole");
        scene.Engine.Log.AddListener(Record);
    }

    public void Dispose()
    {
        // A test that fails while the view is inactive would otherwise leave it so for the next
        // one.
        _scene.View.GameObject.SetActive(true);
        _scene.Engine.Log.RemoveListener(Record);
    }

    [Fact]
    public void A_flood_while_the_view_is_inactive_keeps_memory_bounded_and_is_one_warning_with_the_count()
    {
        _scene.LoadAndWait(_scene.Server.Url("/flood"));
        // Measured once the page is loaded, so that only growth caused by the flood counts.
        var rest = RestingBytes();
        long peak = 0;
        _scene.Clear();

        // The view's object is inactive, so nothing takes the page's messages for four seconds.
        _scene.View.GameObject.SetActive(false);
        _scene.View.EvaluateJavaScript("flood(20000)");
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(4);
        // The engine is stepped by hand while the view is inactive, and memory is sampled about
        // every 20 ms to catch the peak and not just the final size.
        while (DateTime.UtcNow < end)
        {
            _scene.Engine.Step();
            peak = Math.Max(peak, Resident());
            Thread.Sleep(20);
        }

        _scene.View.EvaluateJavaScript("stopFlood()");
        // Messages still on their way get time to arrive before the view takes any, so that they
        // belong to the same burst and the same warning.
        Thread.Sleep(500);
        _scene.View.GameObject.SetActive(true);
        _scene.PumpUntil(() => Dropped().Count > 0, "the warning for the dropped messages");
        _scene.PumpFor(TimeSpan.FromMilliseconds(500));

        // Before the bounds, four seconds of this flood grew the app by about a gigabyte.
        Assert.True(peak - rest < 300L << 20, $"the app grew by {(peak - rest) >> 20} MB");
        var dropped = long.Parse(Assert.Single(Dropped()), CultureInfo.InvariantCulture);
        Assert.True(dropped > 1000, $"{dropped} dropped");
        // What does get through must be whole, never cut short.
        Assert.All(_scene.Messages, m => Assert.Equal(20000, m.Arguments!["d"].Length));
        Assert.Equal(200, _scene.LoadAndWait(_scene.Server.Url("/flood")).Status);
        Assert.Equal("porthole://after", Report("location.href = 'porthole://after'").RawText);
    }

    [Fact]
    public void A_burst_of_a_thousand_reports_arrives_whole_and_in_order_even_while_the_view_is_inactive()
    {
        _scene.LoadAndWait(_scene.Server.Url("/flood"));
        _scene.Clear();

        _scene.View.GameObject.SetActive(false);
        // Later navigations in one script normally replace earlier ones, so this also checks that
        // each assignment is reported on its own.
        _scene.View.EvaluateJavaScript("for (let i = 0; i < 1000; i++) location.href = 'porthole://report?n=' + i");
        Thread.Sleep(1000);
        _scene.View.GameObject.SetActive(true);
        _scene.PumpUntil(() => _scene.Messages.Count >= 1000, "a thousand reports");
        _scene.PumpFor(TimeSpan.FromMilliseconds(300));

        // Comparing with the sequence "0" to "999" catches a lost, doubled or misplaced report at
        // once.
        Assert.Equal(Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture)), _scene.Messages.Select(m => m.Arguments!["n"]));
        Assert.Empty(Dropped());
    }

    [Theory]
    [InlineData("location.reload()")]
    [InlineData("location.href = '/flood?next'")]

    // Another site, so the next document gets a renderer of its own while the last reports are on their way.
    [InlineData("location.href = 'http://localhost:PORT/flood'")]
    public void A_burst_of_reports_sent_just_before_the_page_goes_away_arrives_whole(string away)
    {
        _scene.LoadAndWait(_scene.Server.Url("/flood"));
        _scene.Clear();

        // `localhost` is a different origin from the server's usual address, so it is allowed
        // before the page goes there. `PORT` is filled in at run time because attribute arguments
        // must be constants.
        _scene.View.AllowOrigin($"http://localhost:{_scene.Server.Port}");
        _scene.View.EvaluateJavaScript($"for (let i = 0; i < 1000; i++) location.href = 'porthole://report?n=' + i; {away.Replace("PORT", _scene.Server.Port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)}");
        // The last reports and the next document may come in either order, so both are awaited.
        _scene.PumpUntil(() => _scene.Messages.Count >= 1000 && _scene.Finished.Count > 0, "a thousand reports and the next document");
        _scene.PumpFor(TimeSpan.FromMilliseconds(1500));

        Assert.Equal(Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture)), _scene.Messages.Select(m => m.Arguments!["n"]));
        Assert.Empty(Dropped());
    }

    /// <summary>
    /// The first message has 102,400 characters after a 17-character prefix, 102,417 in all, which
    /// rounds up to 101 KB and is over the 64 KB limit. The second, at 20 MB, is over the 16 MB
    /// limit for a whole DevTools message, so another warning reports it.
    /// </summary>
    [Theory]
    [InlineData(100 * 1024, "Web view: dropped 1 page messages, 101 KB in all (1 longer than 64 KB)")]
    [InlineData(20 * 1024 * 1024, "Web view: dropped 1 DevTools messages longer than 16384 KB")]
    public void One_page_message_over_a_limit_is_dropped_with_a_warning_and_the_next_one_arrives(int length, string warning)
    {
        _scene.LoadAndWait(_scene.Server.Url("/flood"));
        _scene.Clear();

        _scene.View.EvaluateJavaScript($"window['{NavigationCaptureScript.BindingName}']('porthole://big?d=' + 'x'.repeat({length})); location.href = 'porthole://next'");
        _scene.PumpUntil(() => _scene.Messages.Count > 0, "the next message");
        _scene.PumpUntil(() => _warnings.Any(w => w.StartsWith(warning, StringComparison.Ordinal)), "the warning");

        Assert.Equal("porthole://next", Assert.Single(_scene.Messages).RawText);
        Assert.Single(_warnings, w => w.StartsWith(warning, StringComparison.Ordinal));
    }

    private WebViewMessage Report(string script)
    {
        _scene.Clear();
        _scene.View.EvaluateJavaScript(script);
        _scene.PumpUntil(() => _scene.Messages.Count > 0, "the report");
        return _scene.Messages[0];
    }

    /// <summary>
    /// Gives the captured number of each matching warning: "dropped 1500 page messages," yields
    /// "1500". Warnings about DevTools messages do not match. The result is a new list built under
    /// the same lock `Record` takes.
    /// </summary>
    private List<string> Dropped()
    {
        lock (_warnings)
        {
            return [.. _warnings.Select(w => DroppedLine().Match(w)).Where(m => m.Success).Select(m => m.Groups[1].Value)];
        }
    }

    private void Record(LogEntry entry)
    {
        if (entry.Level == LogLevel.Warning)
        {
            lock (_warnings)
            {
                _warnings.Add(entry.Message);
            }
        }
    }

    /// <summary>
    /// The second collection frees objects whose finalizers ran after the first, which gives a
    /// steadier starting value.
    /// </summary>
    private static long RestingBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return Resident();
    }

    /// <summary>
    /// Reads the process's resident memory from Linux's `/proc`, which gives it in kB: "VmRSS:
    /// 51200 kB" becomes 51200 * 1024 = 52,428,800 bytes.
    /// </summary>
    private static long Resident()
    {
        var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
    }

    [GeneratedRegex("^Web view: dropped ([0-9]+) page messages,")]
    private static partial Regex DroppedLine();
}

/*
 * Measures the web view on an animated page written to a temporary folder, and prints each figure
 * beside its goal. Run takes the frame measurements first, then script round trips, then start
 * times, one after the other on the calling thread. Each measurement uses a BenchScene, whose Loop
 * steps the engine until a condition holds; Evaluate is built on the same loop. A missed goal
 * shows up in the printed text and leaves the exit code at 0, while an exception passes through
 * the cleanup and out of Run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Porthole.Engine;
using Porthole.Logging;
using Porthole.UI;
using Porthole.WebView;
using Porthole.WebView.Browser;

namespace Porthole.Bench;

/// <summary>
/// The web view measured against raw DevTools figures taken in the same run (<c>./porthole bench webview</c>):
/// frames shown against the page's own frames at 1280x720 and 2400x1080, page paint to frame shown against
/// page paint to frame arrival, script round trip against a raw Runtime.evaluate, and component start to the
/// first page frame against the browser's own start to a loaded page. The frame loop runs at 60 Hz on a real
/// clock without a window (uploading to the GPU is the backend's part and is not counted).
/// </summary>
internal static class WebViewBench
{
    /// <summary>
    /// The page counts its own animation frames in window.pageFrames, which Frames and Scripts read
    /// by that name. The box moves 250 pixels a second, so successive frames differ. At a width of
    /// 1280 it wraps at 1080 pixels: t = 5000 ms gives 1250 % 1080 = 170.
    /// </summary>
    private const string AnimatedPage = """
        <html><body style="margin:0;background:#1e64c8;overflow:hidden">
        <div id="box" style="position:absolute;top:100px;left:0;width:200px;height:200px;background:#20c040"></div>
        <div style="position:absolute;top:400px;left:40px;font:40px sans-serif;color:white">Animated test page</div>
        <script>
          window.pageFrames = 0;
          const box = document.getElementById('box');
          const tick = (t) => { window.pageFrames++; box.style.left = ((t / 4) % (innerWidth - 200)) + 'px'; requestAnimationFrame(tick); };
          requestAnimationFrame(tick);
        </script></body></html>
        """;

    private const double FrameSeconds = 1.0 / 60;

    public static int Run()
    {
        var folder = Directory.CreateTempSubdirectory("porthole-webview-bench-").FullName;
        try
        {
            var page = Path.Combine(folder, "animated.html");
            File.WriteAllText(page, AnimatedPage);
            var url = new Uri(page).AbsoluteUri;
            var browser = BrowserLocator.Find(null, Environment.GetEnvironmentVariable("PATH"))
                ?? throw new InvalidOperationException("no browser found; install chromium");
            Console.WriteLine($"Web view benchmark, browser {browser}, {Environment.ProcessorCount} cores");
            // The goal is the lowest acceptable share of the page's frames that get shown: 0.95
            // lets 15 of 300 go missing.
            Frames(url, 1280, 720, goal: 0.95);
            Frames(url, 2400, 1080, goal: 0.6);
            Frames(url, 1280, 720, goal: 0.95, transparent: true);
            Scripts(url);
            Startup(url, browser);
            return 0;
        }
        finally
        {
            // Browsers get up to 15 s to close before the folder with their page is deleted. Being
            // in finally, this also runs when a measurement throws.
            WebView.WebView.WaitForClosedBrowsers(TimeSpan.FromSeconds(15));
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Takes counter differences over about five seconds of paced steps, and samples the delays of
    /// the frames seen meanwhile.
    /// </summary>
    private static void Frames(string url, int width, int height, double goal, bool transparent = false)
    {
        using var scene = new BenchScene(width, height);
        if (transparent)
        {
            // A see-through background makes the frames PNG, which the managed decoder reads.
            scene.View.SetBackgroundColor(Color.Clear);
        }

        scene.View.Load(url);
        // Waits for 30 shown frames so that browser start and page load stay outside the measured
        // window.
        scene.Loop(() => scene.View.FramesShown >= 30, paced: true);
        // Evaluate steps the engine while it waits, so the page's counter is read first and the
        // shown counter straight after. Swapping them would count frames shown during the wait.
        var pageStart = long.Parse(scene.Evaluate("String(window.pageFrames)"), CultureInfo.InvariantCulture);
        var shownStart = scene.View.FramesShown;
        var arrivedStart = scene.View.Frames!.FramesArrived;
        var arrival = new List<double>();
        var arrivals = new List<long>();
        var shown = new List<double>();
        var offset = EpochMinusStopwatchSeconds();
        // The frame already on view is taken as seen, so it gives no sample.
        var last = scene.View.LastFrame;
        var end = Stopwatch.GetTimestamp() + (long)(5 * Stopwatch.Frequency);
        scene.Loop(
            () =>
            {
                var frame = scene.View.LastFrame;
                // This runs after each step and samples a frame once, told apart by reference.
                // Frames without a positive paint time are left out, as no delay can be worked out
                // for them.
                if (frame is not null && !ReferenceEquals(frame, last) && frame.PaintTimestampSeconds > 0)
                {
                    last = frame;
                    var now = Stopwatch.GetTimestamp();
                    // Paint times are in epoch seconds and arrivals in stopwatch ticks, so the
                    // offset puts both on one scale. With an offset of 960 s, an arrival at 40.5 s
                    // becomes 1000.5 s; against a paint at 1000.48 s that is 20 ms.
                    arrival.Add((Seconds(frame.ArrivalTimestamp) + offset - frame.PaintTimestampSeconds) * 1000);
                    arrivals.Add(frame.ArrivalTimestamp);
                    // Uses the time after the step that brought the frame in, so waiting for that
                    // step is part of the delay.
                    shown.Add((Seconds(now) + offset - frame.PaintTimestampSeconds) * 1000);
                }

                return Stopwatch.GetTimestamp() >= end;
            },
            paced: true);
        // Read before the page's counter, because the Evaluate on the next line goes on showing
        // frames.
        var framesShown = scene.View.FramesShown - shownStart;
        var pageFrames = long.Parse(scene.Evaluate("String(window.pageFrames)"), CultureInfo.InvariantCulture) - pageStart;
        var ratio = (double)framesShown / pageFrames;
        var arrived = scene.View.Frames!.FramesArrived - arrivedStart;
        Console.WriteLine(Invariant($"Frames at {width}x{height}{(transparent ? " (transparent, PNG)" : string.Empty)}: {framesShown} shown / {pageFrames} page frames = {ratio:F3} (goal >= {goal}) {Verdict(ratio >= goal)}; {arrived} screencast frames arrived, decode median {Median(scene.View.Frames!.DecodeMilliseconds()):F1} ms"));
        if (Environment.GetEnvironmentVariable("PORTHOLE_BENCH_INTERVALS") is not null)
        {
            // Pairs each arrival with the next one and counts the gaps by whole milliseconds.
            // Arrivals at 0, 16.6 and 33.4 ms give gaps of 16.6 and 16.8, printed as 17:2.
            var gaps = arrivals.Zip(arrivals.Skip(1), (a, b) => (b - a) * 1000.0 / Stopwatch.Frequency).Select(g => (int)Math.Round(g)).GroupBy(g => g).OrderBy(g => g.Key);
            Console.WriteLine("  shown-frame arrival gaps (ms:count): " + string.Join(" ", gaps.Select(g => $"{g.Key}:{g.Count()}")));
        }

        // The delay goal is judged for the opaque 1280x720 run alone. A ratio of 1 would mean that
        // showing a frame adds nothing to its arrival.
        if (width == 1280 && !transparent)
        {
            var a = Median(arrival);
            var s = Median(shown);
            Console.WriteLine(Invariant($"Paint to frame shown: median {s:F1} ms; paint to raw screencast arrival: median {a:F1} ms; ratio {s / a:F2} (goal <= 1.2) {Verdict(s / a <= 1.2)}"));
        }
    }

    /// <summary>
    /// Alternates a raw call and a component call on the same browser session, so both meet the
    /// same page under the same load.
    /// </summary>
    private static void Scripts(string url)
    {
        using var scene = new BenchScene(1280, 720);
        scene.View.Load(url);
        scene.Loop(() => scene.View.FramesShown >= 5, paced: true);
        // Needs an open page, which the wait for five shown frames above provides.
        var (connection, session) = scene.View.Page!.Session!.Value;
        var raw = new List<double>();
        var component = new List<double>();
        for (var i = 0; i < 300; i++)
        {
            var start = Stopwatch.GetTimestamp();
            connection.SendAsync("Runtime.evaluate", new JsonObject { ["expression"] = "window.pageFrames + 1", ["returnByValue"] = true }, session).Wait();
            raw.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            start = Stopwatch.GetTimestamp();
            // Unpaced, because a sleep of up to a sixtieth of a second between steps would swamp
            // the round trip.
            scene.Evaluate("window.pageFrames + 1", paced: false);
            component.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        // Drops the first 20 of 300 samples as warm-up. Skip must come before Median, which sorts
        // and would lose the order in time.
        var r = Median(raw.Skip(20).ToList());
        var c = Median(component.Skip(20).ToList());
        Console.WriteLine(Invariant($"Script round trip (frame step run back to back): median {c:F2} ms; raw Runtime.evaluate: median {r:F2} ms; ratio {c / r:F2} (goal <= 1.2) {Verdict(c / r <= 1.2)}"));
    }

    /// <summary>
    /// Alternates five raw starts with five component starts. Each scene is disposed at the end of
    /// its round, so its browser is given time to close before the next raw start.
    /// </summary>
    private static void Startup(string url, string browser)
    {
        var raw = new List<double>();
        var component = new List<double>();
        for (var i = 0; i < 5; i++)
        {
            raw.Add(RawStartToLoadedPage(url, browser));
            using var scene = new BenchScene(1280, 720);
            // The clock starts after the scene is built, so creating the engine and its objects is
            // not counted.
            var start = Stopwatch.GetTimestamp();
            scene.View.Load(url);
            scene.Loop(() => scene.View.FramesShown >= 1, paced: false);
            component.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        var r = Median(raw);
        var c = Median(component);
        Console.WriteLine(Invariant($"Start to first page frame: median {c:F0} ms; the browser's own start to a loaded page: median {r:F0} ms; ratio {c / r:F2} (goal <= 1.3) {Verdict(c / r <= 1.3)}"));
    }

    /// <summary>Launches the browser, attaches to its page, navigates and waits for the load event: the browser's own start to a usable page.</summary>
    public static double RawStartToLoadedPage(string url, string browser)
    {
        var start = Stopwatch.GetTimestamp();
        using var process = RawBrowser.StartLoaded(browser, url, TimeSpan.FromSeconds(30));
        // The time is taken before the using disposes the process, so closing the browser is not
        // part of it.
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// Reads the wall clock and the stopwatch back to back; adding the result to a stopwatch time
    /// in seconds gives Unix epoch seconds.
    /// </summary>
    private static double EpochMinusStopwatchSeconds() => (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds - Seconds(Stopwatch.GetTimestamp());

    private static double Seconds(long timestamp) => (double)timestamp / Stopwatch.Frequency;

    /// <summary>
    /// Sorts the caller's list in place, so sample order is lost. An even count gives the upper of
    /// the two middle values: 10, 20, 30, 40 gives 30. An empty list gives NaN, which fails every
    /// goal comparison and so prints as MISSED.
    /// </summary>
    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        values.Sort();
        return values[values.Count / 2];
    }

    private static string Verdict(bool met) => met ? "met" : "MISSED";

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is set, so figures have a
    /// decimal point on any machine.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>An engine on a real clock with one web view covering a screen of the given size.</summary>
    internal sealed class BenchScene : IDisposable
    {
        public BenchScene(int width, int height)
        {
            Engine = new GameEngine(new StopwatchClock());
            Engine.Screen.SetMetrics(width, height, 96);
            // Browser and page trouble logged as errors appears between the figures; warnings are
            // not printed.
            Engine.Log.AddListener(e =>
            {
                if (e.Level == LogLevel.Error)
                {
                    Console.WriteLine("ERROR " + e.Message);
                }
            });
            var canvas = new GameObject(Engine, "Canvas", typeof(RectTransform), typeof(Canvas));
            var viewObject = new GameObject(Engine, "Web view", typeof(RectTransform), typeof(WebView.WebView));
            viewObject.Transform.SetParent(canvas.Transform, worldPositionStays: false);
            var rect = viewObject.RectTransform!;
            rect.AnchorMin = System.Numerics.Vector2.Zero;
            rect.AnchorMax = System.Numerics.Vector2.Zero;
            rect.Pivot = System.Numerics.Vector2.Zero;
            rect.SizeDelta = new System.Numerics.Vector2(width, height);
            View = viewObject.GetComponent<WebView.WebView>()!;
            // White is the opaque default; the transparent run replaces it before loading its
            // page.
            View.SetBackgroundColor(Color.White);
        }

        public GameEngine Engine { get; }

        public WebView.WebView View { get; }

        /// <summary>Frame steps until <paramref name="done"/>: paced at 60 Hz like a window, or back to back.</summary>
        public void Loop(Func<bool> done, bool paced)
        {
            // Scenes come and go within one run, so the loop first makes its own engine current.
            Engine.MakeCurrent();
            var deadline = Stopwatch.GetTimestamp() + (60 * Stopwatch.Frequency);
            var next = Stopwatch.GetTimestamp();
            while (true)
            {
                Engine.Step();
                // Tested after each step and before the deadline, so at least one step runs and a
                // condition met late still counts.
                if (done())
                {
                    return;
                }

                if (Stopwatch.GetTimestamp() > deadline)
                {
                    throw new TimeoutException("the web view did not get there within 60 s");
                }

                if (paced)
                {
                    // Counts from the previous due time, not from now, so small sleep overruns do
                    // not add up. A step of 10 ms leaves about 6.7 ms to sleep.
                    next += (long)(FrameSeconds * Stopwatch.Frequency);
                    var wait = next - Stopwatch.GetTimestamp();
                    if (wait > 0)
                    {
                        Thread.Sleep(TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
                    }
                    else
                    {
                        // After a step that overran, the schedule restarts from now; otherwise a
                        // 40 ms step would be followed by a burst of steps without sleep.
                        next = Stopwatch.GetTimestamp();
                    }
                }
            }
        }

        /// <summary>
        /// Steps the engine until the callback has stored the answer. Null means no answer yet, so
        /// a script must yield a non-null result or the loop ends in its 60 s timeout.
        /// </summary>
        public string Evaluate(string script, bool paced = true)
        {
            string? result = null;
            View.EvaluateJavaScript(script, (_, data) => result = data);
            Loop(() => result is not null, paced);
            return result!;
        }

        /// <summary>
        /// The view is destroyed first, then one more step lets the engine act on that, and the
        /// wait for the browser comes last. This keeps a closing browser from disturbing the next
        /// measurement, for up to 15 s.
        /// </summary>
        public void Dispose()
        {
            EngineObject.Destroy(View.GameObject);
            Engine.MakeCurrent();
            Engine.Step();
            WebView.WebView.WaitForClosedBrowsers(TimeSpan.FromSeconds(15));
        }
    }
}

/*
 * Times one script burst along two paths. Run takes the median of BareView, then of App, and
 * prints times, rates and their ratio. Both methods create a fresh EngineScope, drive frames
 * through its Loop until the page is ready, evaluate _burst, and loop again until enough has
 * arrived, so page loading stays outside the timing. App also reads its record file back and adds
 * what it finds to the static counters, which Run prints once the App rounds are done.
 */
using System.Diagnostics;
using System.Globalization;
using App;
using AppModule.Startup;
using AppModule.Utility;
using Porthole.Engine;
using Porthole.Framework;
using Porthole.HostBridge;
using Porthole.HostSdk;
using Porthole.Logging;
using Porthole.Panels;
using Porthole.Resources;
using Porthole.UI;
using Porthole.UI.Text;
using SDK;

namespace Porthole.Bench;

/// <summary>
/// The page bridge under a burst (<c>./porthole bench bridge</c>): the bundled page sends 1,000 reports in one
/// synchronous loop of <c>location.href</c> assignments, and the run times them until the last one is in the
/// host's record file. The baseline, from the same run, is the same burst into a bare web view that only
/// counts the messages it delivers. Both run the frame loop at 60 Hz on a real clock, without a window.
/// </summary>
internal static class BridgeBench
{
    private const int Reports = 1000;
    private const int Rounds = 5;
    private const double FrameSeconds = 1.0 / 60;

    // The bare view's page; the app's own is its services'.
    private static readonly BundledPage _bundled = new(new WebSettings(), new ForwardingLog());

    /// <summary>
    /// Only App adds to these three, after its timing has stopped, so they are sums over the
    /// rounds, not medians.
    /// </summary>
    private static int _lost;
    private static int _duplicated;
    private static int _outOfOrder;

    /// <summary>
    /// With two dollar signs C# fills in only the double braces, so single ones stay JavaScript.
    /// Each report carries its index as the value, which lets App tell missing, repeated and
    /// swapped reports apart.
    /// </summary>
    private static readonly string _burst = $$"""
        for (let i = 0; i < {{Reports}}; i++) {
          location.href = 'porthole://report?report=' + encodeURIComponent(JSON.stringify({ name: 'burst', value: i, detail: 'bench' }));
        }
        'sent'
        """;

    public static int Run()
    {
        var folder = Directory.CreateTempSubdirectory("porthole-bridge-bench-").FullName;
        try
        {
            Console.WriteLine($"Bridge benchmark: {Rounds} bursts of {Reports} reports each way, {Environment.ProcessorCount} cores");
            var raw = Median(Rounds, BareView);
            var full = Median(Rounds, round => App(Path.Combine(folder, $"round{round}")));
            Console.WriteLine(Invariant($"bare web view, burst to last message delivered: {raw:0.0} ms ({Reports / raw * 1000:0} messages/s)"));
            // The rate is Reports / ms * 1000: a median of 400 ms gives 2500 reports/s, and 500 ms
            // just meets the goal. The verdict is only printed; the exit code stays 0.
            Console.WriteLine(Invariant($"app, burst to last report in the record file:   {full:0.0} ms ({Reports / full * 1000:0} reports/s) (goal >= 2000 reports/s) {(Reports / full * 1000 >= 2000 ? "met" : "MISSED")}"));
            Console.WriteLine(Invariant($"reports lost over all {Rounds} bursts: {_lost}, recorded twice: {_duplicated}, out of order: {_outOfOrder} (goal 0 lost) {(_lost == 0 ? "met" : "MISSED")}"));
            Console.WriteLine(Invariant($"ratio app / bare: {full / raw:0.00}x"));
            return 0;
        }
        finally
        {
            WebView.WebView.WaitForClosedBrowsers(TimeSpan.FromSeconds(15));
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double BareView(int round)
    {
        using var engine = new EngineScope();
        var canvas = new GameObject(engine.Engine, "Canvas", typeof(RectTransform), typeof(Canvas));
        var viewObject = new GameObject(engine.Engine, "Web view", typeof(RectTransform), typeof(WebView.WebView));
        viewObject.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        viewObject.RectTransform!.StretchToParent();
        var view = viewObject.GetComponent<WebView.WebView>()!;
        var messages = 0;
        var finished = false;
        // Both handlers are attached before Load, so neither event can pass unseen.
        view.MessageReceived += (_, _) => messages++;
        view.PageFinished += (_, _, _) => finished = true;
        view.Options = view.Options with { ServedSite = _bundled.Site };
        view.AddUrlScheme("porthole");
        view.Load(_bundled.Address + "index.html");
        engine.Loop(() => finished);
        var started = Stopwatch.GetTimestamp();
        view.EvaluateJavaScript(_burst);
        engine.Loop(() => messages >= Reports);
        return Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    private static double App(string folder)
    {
        using var services = new AppServices(new BuildConfig
        {
            Storage = new StorageSettings { FilePath = Path.Combine(folder, "save.dat") },
            Host = new HostSettings { RecordFile = Path.Combine(folder, "host-calls.jsonl") },
        });
        // Declared after the services and so disposed before them: the engine shuts down while
        // they still exist.
        using var engine = new EngineScope();
        services.ComposeInto(engine.Engine);
        engine.Engine.Services.Add(new DefaultFont(new FontAsset("DejaVuSans", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf")))));
        ResKit.Init();
        UIKit.Root.SetResolution(AppInitialize.ReferenceWidth, AppInitialize.ReferenceHeight, 0);
        FrameworkLog.Level = FrameworkLogLevel.Error;
        AppInitialize.RegisterWebView();
        AppArchitecture.Deinit();
        var sdk = services.InstallHostSdk();
        var panel = UIKit.OpenPanel<UILoad>(UILevel.Base)!;
        var view = panel.webView!;
        engine.Loop(() => view.IsShown);
        // The record may already hold lines from start-up, so the wait below is for Reports lines
        // on top of this count.
        var before = Recorded(sdk);
        var started = Stopwatch.GetTimestamp();
        view.EvaluateJavaScript(_burst);
        engine.Loop(() => Recorded(sdk) >= before + Reports);
        var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;

        // Every value of the burst, 0 to Reports - 1, should be in the record exactly once and in order.
        engine.Loop(() => true);
        sdk.Flush();
        var values = File.ReadLines(sdk.RecordFilePath)
            .Where(l => l.Contains("\"burst\"", StringComparison.Ordinal))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("args")[7].GetInt32())
            .ToList();
        // With Reports at 5 and values 0, 1, 1, 3, 2: 4 is missing (lost 1), five values hold four
        // distinct ones (duplicated 1), and only the pair 3, 2 falls (out of order 1). Equal
        // neighbours do not count as out of order.
        _lost += Enumerable.Range(0, Reports).Except(values).Count();
        _duplicated += values.Count - values.Distinct().Count();
        _outOfOrder += values.Zip(values.Skip(1)).Count(pair => pair.Second < pair.First);
        AppArchitecture.Deinit();
        return elapsed;
    }

    /// <summary>
    /// Counts the record's lines after a flush; a file that does not exist yet counts as 0. App's
    /// loop calls this before each step, so the reading is part of the measured time.
    /// </summary>
    private static int Recorded(DesktopHostSdk sdk)
    {
        sdk.Flush();
        return File.Exists(sdk.RecordFilePath) ? File.ReadLines(sdk.RecordFilePath).Count() : 0;
    }

    /// <summary>
    /// Runs measure once per round, one after another, and takes the sorted time at Count / 2:
    /// index 2 of 5. An even count would give the upper of the two middle values; rounds must be at
    /// least 1.
    /// </summary>
    private static double Median(int rounds, Func<int, double> measure)
    {
        var values = Enumerable.Range(0, rounds).Select(measure).Order().ToList();
        return values[values.Count / 2];
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>An engine on a real clock with a 1280x720 screen, stepped at 60 Hz; shut down with its browsers.</summary>
    private sealed class EngineScope : IDisposable
    {
        public EngineScope()
        {
            Engine = new GameEngine(new StopwatchClock());
            Engine.Screen.SetMetrics(1280, 720, 96);
            Engine.Log.AddListener(e =>
            {
                if (e.Level == LogLevel.Error)
                {
                    Console.WriteLine("ERROR " + e.Message);
                }
            });
        }

        public GameEngine Engine { get; }

        /// <summary>
        /// Steps the engine on the calling thread until done returns true. The condition is checked
        /// only between steps, so a time measured through it has the resolution of a frame, about
        /// 16.7 ms.
        /// </summary>
        public void Loop(Func<bool> done)
        {
            Engine.MakeCurrent();
            var deadline = Stopwatch.GetTimestamp() + (60 * Stopwatch.Frequency);
            var next = Stopwatch.GetTimestamp();
            while (!done())
            {
                Engine.Step();
                if (Stopwatch.GetTimestamp() > deadline)
                {
                    throw new TimeoutException("the burst did not get through within 60 s");
                }

                next += (long)(FrameSeconds * Stopwatch.Frequency);
                var wait = next - Stopwatch.GetTimestamp();
                if (wait > 0)
                {
                    Thread.Sleep(TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
                }
                else
                {
                    // A late frame restarts the schedule from now, so one 50 ms step is not
                    // followed by several unslept frames catching up.
                    next = Stopwatch.GetTimestamp();
                }
            }
        }

        public void Dispose()
        {
            // The engine is made current again before it shuts down; the wait then gives closing
            // browsers up to 15 s before the next round starts.
            Engine.MakeCurrent();
            Engine.Shutdown();
            WebView.WebView.WaitForClosedBrowsers(TimeSpan.FromSeconds(15));
        }
    }
}

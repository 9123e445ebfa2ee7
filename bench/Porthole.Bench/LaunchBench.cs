using System.Globalization;
using App;
using AppModule.Startup;
using AppModule.Utility;
using Porthole.Engine.Raylib;
using Porthole.Logging;
using Porthole.WebView;
using Porthole.WebView.Browser;
using static Porthole.Bench.BenchFigures;

namespace Porthole.Bench;

/// <summary>
/// Launch as a user feels it (<c>./porthole bench launch</c>), with the consent already stored, measured from
/// starting the process: to the page shown (the app's "Page shown" line) against the browser's own start to a
/// loaded page of the same bundled page, and to the window's first drawn frame against an empty Raylib-cs window.
/// The three are run in turn, round after round, in the same run.
/// </summary>
internal static class LaunchBench
{
    /// <summary>The app's line when its page has loaded and is shown (Web.ShowScriptLine).</summary>
    public const string PageShownLine = "Page shown";

    /// <summary>The app's line when the page's first frame has been drawn on screen (Web.PageOnScreenLine).</summary>
    public const string PageOnScreenLine = "Page on screen";

    // The steps of a launch, by the first line of the app's that marks each one's end.
    private static readonly (string Step, string Line)[] _steps =
    [
        ("window open", "Screen saver suspended"),
        ("first frame", RaylibBackend.FirstFrameLine),
        ("font atlas ready", "distance field atlas"),
        ("page requested", "Page started"),
        ("page loaded", "Page finished"),
        ("page shown", PageShownLine),
        ("page on screen", PageOnScreenLine),
    ];

    // PORTHOLE_BENCH_ROUNDS sets another number of rounds.
    private static readonly int _rounds = int.TryParse(Environment.GetEnvironmentVariable("PORTHOLE_BENCH_ROUNDS"), out var rounds) ? rounds : 7;

    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(60);

    public static int Run()
    {
        using var bundled = LoopbackPage.StartBundled();
        var folder = Directory.CreateTempSubdirectory("porthole-launch-bench-").FullName;
        try
        {
            var browser = BrowserLocator.Find(null, Environment.GetEnvironmentVariable("PATH"))
                ?? throw new InvalidOperationException("no browser found; install chromium");
            var page = bundled.Address + "index.html?channel=";
            Console.WriteLine($"Launch benchmark: {_rounds} rounds, {Environment.ProcessorCount} cores, display {Environment.GetEnvironmentVariable("DISPLAY")}");
            var raw = new List<double>();
            var empty = new List<double>();
            var shown = new List<double>();
            var onScreen = new List<double>();
            var firstFrame = new List<double>();
            var steps = new List<double[]>();
            var consent = StoreConsent(Path.Combine(folder, "consent.save"));

            // The first launch in a fresh state folder writes the app's start-up JIT profile, which every later
            // launch uses: it is timed, and reported, on its own.
            var first = AppLaunch(Path.Combine(folder, "app"), consent);
            Console.WriteLine(Invariant($"  first launch (no start-up profile or glyph atlas kept yet): first frame {first.FirstFrame:0} ms, page shown {first.PageShown:0} ms, page on screen {first.PageOnScreen:0} ms"));
            for (var round = 0; round < _rounds; round++)
            {
                raw.Add(WebViewBench.RawStartToLoadedPage(page, browser));
                empty.Add(EmptyWindowFirstFrame());
                var launch = AppLaunch(Path.Combine(folder, "app"), consent);
                firstFrame.Add(launch.FirstFrame);
                shown.Add(launch.PageShown);
                onScreen.Add(launch.PageOnScreen);
                steps.Add(launch.Steps);
                Console.WriteLine(Invariant($"  round {round + 1}: browser {raw[^1]:0} ms, empty window {empty[^1]:0} ms, app first frame {launch.FirstFrame:0} ms, page shown {launch.PageShown:0} ms, page on screen {launch.PageOnScreen:0} ms"));
            }

            var r = Median(raw);
            var s = Median(shown);
            var o = Median(onScreen);
            var e = Median(empty);
            var f = Median(firstFrame);
            Console.WriteLine(Invariant($"Launch to page shown: median {s:0} ms; the browser's own start to a loaded page: median {r:0} ms; ratio {s / r:0.00} (goal <= 1.3) {Verdict(s / r <= 1.3)}"));
            Console.WriteLine(Invariant($"Launch to page on screen: median {o:0} ms; the browser's own start to a loaded page: median {r:0} ms; ratio {o / r:0.00}"));
            Console.WriteLine(Invariant($"Launch to first drawn frame: median {f:0} ms; an empty Raylib-cs window: median {e:0} ms; {f - e:0} ms more, ratio {f / e:0.00} (goal < 150 ms more) {Verdict(f - e < 150)}"));
            Console.WriteLine("Launch by step (median ms from the launch to the app's line that ends each step):");
            for (var i = 0; i < _steps.Length; i++)
            {
                var at = steps.Select(x => x[i]).Where(double.IsFinite).ToList();
                Console.WriteLine(Invariant($"  {_steps[i].Step,-18} {(at.Count > 0 ? Median(at).ToString("0", CultureInfo.InvariantCulture) : "-"),6}   (\"{_steps[i].Line}\")"));
            }

            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A save file that holds the consent, so a launch goes straight to the page; copied into each round.</summary>
    public static string StoreConsent(string path)
    {
        var texts = new StorageSettings { FilePath = path };
        using var services = new AppServices(new BuildConfig { Storage = texts });
        new Storage(services.SaveFile.Settings, texts, services.Log).Save("AccountModel" + texts.KeySeparator + texts.ConsentKey, true);
        return path;
    }

    /// <summary>Starts the app in <paramref name="folder"/> with <paramref name="consent"/> as its save file.</summary>
    public static BenchProcess StartApp(string folder, string consent, params string[] args)
    {
        Directory.CreateDirectory(folder);
        var save = Path.Combine(folder, "porthole.save");
        File.Copy(consent, save, overwrite: true);

        // Without a desktop's secret store the save file's key lies beside it, and goes with it.
        var key = Path.Combine(Path.GetDirectoryName(consent)!, Porthole.SaveFile.Keys.InstallKeyOptions.DefaultKeyFileName);
        if (File.Exists(key))
        {
            File.Copy(key, Path.Combine(folder, Porthole.SaveFile.Keys.InstallKeyOptions.DefaultKeyFileName), overwrite: true);
        }
        return BenchProcess.StartApp(folder, ["--set", $"Storage.FilePath={save}", .. args]);
    }

    private static (double FirstFrame, double PageShown, double PageOnScreen, double[] Steps) AppLaunch(string folder, string consent)
    {
        using var app = StartApp(folder, consent);
        var shown = app.WaitFor(PageShownLine, _timeout);
        var onScreen = app.WaitFor(PageOnScreenLine, _timeout);
        var frame = app.WaitFor(RaylibBackend.FirstFrameLine, _timeout);
        var lines = app.TimedLines;
        var steps = _steps.Select(step => lines.Where(l => l.Text.Contains(step.Line, StringComparison.Ordinal)).Select(l => l.Milliseconds).DefaultIfEmpty(double.NaN).First()).ToArray();
        if (Environment.GetEnvironmentVariable("PORTHOLE_BENCH_TRACE") is not null)
        {
            // The app's own lines with the milliseconds since its start: where a launch spends its time.
            foreach (var (milliseconds, text) in app.TimedLines)
            {
                Console.WriteLine(Invariant($"    {milliseconds,7:0.0} {text[..Math.Min(text.Length, 140)]}"));
            }
        }

        return (frame, shown, onScreen, steps);
    }

    private static double EmptyWindowFirstFrame()
    {
        using var window = BenchProcess.StartEmptyWindow(10);
        return window.WaitFor(EmptyWindow.FirstFrameLine, _timeout);
    }
}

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
    /// <summary>The app's line when its page goes on screen (Web.ShowScriptLine).</summary>
    public const string PageShownLine = "Page shown";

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
            var firstFrame = new List<double>();
            var consent = StoreConsent(Path.Combine(folder, "consent.save"));

            // The first launch in a fresh state folder writes the app's start-up JIT profile, which every later
            // launch uses: it is timed, and reported, on its own.
            var (firstLaunchFrame, firstLaunchShown) = AppLaunch(Path.Combine(folder, "app"), consent);
            Console.WriteLine(Invariant($"  first launch (no start-up profile yet): first frame {firstLaunchFrame:0} ms, page shown {firstLaunchShown:0} ms"));
            for (var round = 0; round < _rounds; round++)
            {
                raw.Add(WebViewBench.RawStartToLoadedPage(page, browser));
                empty.Add(EmptyWindowFirstFrame());
                var (frame, page2) = AppLaunch(Path.Combine(folder, "app"), consent);
                firstFrame.Add(frame);
                shown.Add(page2);
                Console.WriteLine(Invariant($"  round {round + 1}: browser {raw[^1]:0} ms, empty window {empty[^1]:0} ms, app first frame {frame:0} ms, app page shown {page2:0} ms"));
            }

            var r = Median(raw);
            var s = Median(shown);
            var e = Median(empty);
            var f = Median(firstFrame);
            Console.WriteLine(Invariant($"Launch to page shown: median {s:0} ms; the browser's own start to a loaded page: median {r:0} ms; ratio {s / r:0.00} (goal <= 1.3) {Verdict(s / r <= 1.3)}"));
            Console.WriteLine(Invariant($"Launch to first drawn frame: median {f:0} ms; an empty Raylib-cs window: median {e:0} ms; {f - e:0} ms more, ratio {f / e:0.00} (goal < 150 ms more) {Verdict(f - e < 150)}"));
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

    private static (double FirstFrame, double PageShown) AppLaunch(string folder, string consent)
    {
        using var app = StartApp(folder, consent);
        var shown = app.WaitFor(PageShownLine, _timeout);
        var frame = app.WaitFor(RaylibBackend.FirstFrameLine, _timeout);
        if (Environment.GetEnvironmentVariable("PORTHOLE_BENCH_TRACE") is not null)
        {
            // The app's own lines with the milliseconds since its start: where a launch spends its time.
            foreach (var (milliseconds, text) in app.TimedLines)
            {
                Console.WriteLine(Invariant($"    {milliseconds,7:0.0} {text[..Math.Min(text.Length, 140)]}"));
            }
        }

        return (frame, shown);
    }

    private static double EmptyWindowFirstFrame()
    {
        using var window = BenchProcess.StartEmptyWindow(10);
        return window.WaitFor(EmptyWindow.FirstFrameLine, _timeout);
    }
}

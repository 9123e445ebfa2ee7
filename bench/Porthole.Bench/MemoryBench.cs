/*
 * Measures memory by running three subjects in turn each round, an empty window, an idle browser
 * and the app, and comparing their medians at the end. Run owns the loopback page server and a
 * temporary folder, which the finally block deletes even when a round throws. Each helper starts
 * its process, waits for the settle time, reads the figures from /proc through ProcessMemory, and
 * disposes the process before the next helper starts. The app launch goes through LaunchBench,
 * whose stored consent must exist before the first round.
 */
using App;
using Porthole.Logging;
using Porthole.WebView;
using Porthole.WebView.Browser;
using static Porthole.Bench.BenchFigures;

namespace Porthole.Bench;

/// <summary>
/// Memory after the page is shown (<c>./porthole bench memory</c>): the app process's resident set and threads
/// against an empty Raylib-cs window of the same size, and the app's browser (PSS summed over its processes)
/// against an idle headless browser showing the same bundled page, all measured in the same run, each a few
/// seconds after it settled.
/// </summary>
internal static class MemoryBench
{
    private const int Rounds = 3;

    /// <summary>
    /// The same wait applies to all three subjects, so their figures are taken at a comparable
    /// point; changing it for one would skew the comparison.
    /// </summary>
    private static readonly TimeSpan _settle = TimeSpan.FromSeconds(5);

    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(60);

    public static int Run()
    {
        using var bundled = LoopbackPage.StartBundled();
        var folder = Directory.CreateTempSubdirectory("porthole-memory-bench-").FullName;
        try
        {
            var browser = BrowserLocator.Find(null, Environment.GetEnvironmentVariable("PATH"))
                ?? throw new InvalidOperationException("no browser found; install chromium");
            var page = bundled.Address + "index.html?channel=";
            var consent = LaunchBench.StoreConsent(Path.Combine(folder, "consent.save"));
            Console.WriteLine($"Memory benchmark: {Rounds} rounds, {Environment.ProcessorCount} cores, {_settle.TotalSeconds:0} s to settle");
            var app = new List<(double Rss, int Threads, double BrowserPss, int BrowserProcesses)>();
            var empty = new List<(double Rss, int Threads)>();
            var idle = new List<(double Pss, int Processes)>();
            for (var round = 0; round < Rounds; round++)
            {
                empty.Add(EmptyWindow());
                idle.Add(IdleBrowser(browser, page));
                // The rounds share one app folder: the first starts with it fresh, later ones with
                // whatever the app left there, though StartApp overwrites the save file.
                app.Add(App(Path.Combine(folder, "app"), consent));
                Console.WriteLine(Invariant($"  round {round + 1}: app {app[^1].Rss:0} MB / {app[^1].Threads} threads, empty window {empty[^1].Rss:0} MB / {empty[^1].Threads} threads; app's browser {app[^1].BrowserPss:0} MB PSS in {app[^1].BrowserProcesses} processes, idle browser {idle[^1].Pss:0} MB in {idle[^1].Processes}"));
            }

            var a = Median(app.Select(x => x.Rss));
            var e = Median(empty.Select(x => x.Rss));
            var ab = Median(app.Select(x => x.BrowserPss));
            var ib = Median(idle.Select(x => x.Pss));
            // The goal is judged on the difference of the two medians, not on the ratio: 170 MB
            // against 130 MB is 40 MB more, ratio 1.31, and meets it.
            Console.WriteLine(Invariant($"App RSS with the page shown: median {a:0} MB, {Median(app.Select(x => (double)x.Threads)):0} threads; an empty Raylib-cs window: median {e:0} MB, {Median(empty.Select(x => (double)x.Threads)):0} threads; {a - e:0} MB more, ratio {a / e:0.00} (goal <= 50 MB more) {Verdict(a - e <= 50)}"));
            Console.WriteLine(Invariant($"Browser PSS: the app's median {ab:0} MB; an idle headless browser on the same page: median {ib:0} MB; ratio {ab / ib:0.00}"));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (double Rss, int Threads, double BrowserPss, int BrowserProcesses) App(string folder, string consent)
    {
        using var app = LaunchBench.StartApp(folder, consent);
        app.WaitFor(LaunchBench.PageShownLine, _timeout);
        Thread.Sleep(_settle);
        var (rss, threads) = ProcessMemory.Status(app.Id);
        // Descendants leaves out the app's own process, so its memory counts only in the RSS
        // figure and the browser sum holds just its child processes.
        var browser = ProcessMemory.Descendants(app.Id);
        if (Environment.GetEnvironmentVariable("PORTHOLE_BENCH_TRACE") is not null)
        {
            foreach (var field in (string[])["Rss", "Pss_Anon", "Pss_File", "Pss_Shmem", "Private_Dirty", "Shared_Clean"])
            {
                Console.WriteLine(Invariant($"    app {field}: {ProcessMemory.RollupMegabytes(app.Id, field):0.0} MB"));
            }
        }

        return (rss, threads, ProcessMemory.PssMegabytes(browser), browser.Count);
    }

    private static (double Rss, int Threads) EmptyWindow()
    {
        using var window = BenchProcess.StartEmptyWindow(60);
        // The full name is needed because this method's own name hides the EmptyWindow type inside
        // the class.
        window.WaitFor(Porthole.Bench.EmptyWindow.FirstFrameLine, _timeout);
        Thread.Sleep(_settle);
        return ProcessMemory.Status(window.Id);
    }

    /// <summary>A headless browser started as the web view starts it, on the page, doing nothing else.</summary>
    private static (double Pss, int Processes) IdleBrowser(string browserPath, string page)
    {
        using var process = RawBrowser.StartLoaded(browserPath, page, _timeout);
        Thread.Sleep(_settle);
        // Here the root is itself part of the browser, so it is added to its descendants. PSS
        // splits shared pages among their users, so summing does not count them twice.
        List<int> tree = [process.ProcessId, .. ProcessMemory.Descendants(process.ProcessId)];
        return (ProcessMemory.PssMegabytes(tree), tree.Count);
    }
}

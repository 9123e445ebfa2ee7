using System.Globalization;
using static Porthole.Bench.BenchFigures;

namespace Porthole.Bench;

/// <summary>
/// CPU at rest (<c>./porthole bench idle</c>): with the page shown and nothing moving (the AD button's start-up countdown over), the CPU seconds per second
/// the app and its browser use together, against an empty Raylib-cs window clearing itself at 60 Hz and against the
/// app drawing every frame (Window.DrawEveryFrame), all in the same run.
/// </summary>
internal static class IdleBench
{
    private const int Rounds = 3;

    // Clock ticks per second in /proc/PID/stat (USER_HZ): 100 on every Linux this runs on.
    private const double TicksPerSecond = 100;

    private static readonly TimeSpan _settle = TimeSpan.FromSeconds(3);

    private static readonly TimeSpan _measured = TimeSpan.FromSeconds(10);

    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(60);

    public static int Run()
    {
        var folder = Directory.CreateTempSubdirectory("porthole-idle-bench-").FullName;
        try
        {
            var consent = LaunchBench.StoreConsent(Path.Combine(folder, "consent.save"));
            Console.WriteLine(Invariant($"Idle benchmark: {Rounds} rounds, {Environment.ProcessorCount} cores, {_settle.TotalSeconds:0} s to settle, {_measured.TotalSeconds:0} s measured"));
            var app = new List<double>();
            var everyFrame = new List<double>();
            var empty = new List<double>();
            for (var round = 0; round < Rounds; round++)
            {
                empty.Add(EmptyWindow());
                app.Add(App(Path.Combine(folder, "app"), consent));
                everyFrame.Add(App(Path.Combine(folder, "app"), consent, "--set", "Window.DrawEveryFrame=true"));
                Console.WriteLine(Invariant($"  round {round + 1}: app and browser at rest {app[^1]:0.000} cores, drawing every frame {everyFrame[^1]:0.000}, empty window {empty[^1]:0.000}"));
            }

            var a = Median(app);
            var e = Median(empty);
            var d = Median(everyFrame);
            Console.WriteLine(Invariant($"At rest on the page: the app and its browser use median {a:0.000} cores; drawing every frame {d:0.000}; an empty Raylib-cs window at 60 Hz {e:0.000}; ratio to the empty window {a / e:0.000} (goal < 0.05 cores and <= 0.1 of the empty window) {Verdict(a < 0.05 && a <= e / 10)}"));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double App(string folder, string consent, params string[] args)
    {
        using var app = LaunchBench.StartApp(folder, consent, args);
        app.WaitFor(LaunchBench.PageShownLine, _timeout);

        // The AD button counts its start-up cooldown down second by second: at rest means after it.
        Thread.Sleep(TimeSpan.FromSeconds(AppModule.Advertising.AbstractInterstitialAdvertisingSystem.CooldownSeconds) + _settle);
        return CoresOver(() => [app.Id, .. ProcessMemory.Descendants(app.Id)]);
    }

    private static double EmptyWindow()
    {
        using var window = BenchProcess.StartEmptyWindow(_settle.TotalSeconds + _measured.TotalSeconds + 10);
        window.WaitFor(Porthole.Bench.EmptyWindow.FirstFrameLine, _timeout);
        Thread.Sleep(_settle);
        return CoresOver(() => [window.Id]);
    }

    /// <summary>CPU seconds per second the processes <paramref name="tree"/> names used over the measured time.</summary>
    private static double CoresOver(Func<List<int>> tree)
    {
        var pids = tree();
        var before = pids.ToDictionary(p => p, Ticks);
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Thread.Sleep(_measured);
        var seconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        var used = pids.Sum(p => Ticks(p) - before[p]);
        return used / TicksPerSecond / seconds;
    }

    /// <summary>User and system clock ticks of <paramref name="pid"/>; 0 once it has gone.</summary>
    private static long Ticks(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");

            // The name in parentheses may hold spaces: the fields are counted from after its closing one.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }
}

using System.Diagnostics;
using System.Reflection;

namespace Porthole.Bench;

/// <summary>
/// A child process a bench command measures from the outside: the built desktop app, or this program's empty
/// window. Every line it writes is kept with the milliseconds since it was started, so the time to a line is
/// the time a user would have waited for what it reports.
/// </summary>
internal sealed class BenchProcess : IDisposable
{
    private readonly Process _process;
    private readonly long _started;
    private readonly List<(double Milliseconds, string Text)> _lines = [];

    private BenchProcess(ProcessStartInfo start)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        _started = Stopwatch.GetTimestamp();
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, e) => Keep(e.Data);
        _process.ErrorDataReceived += (_, e) => Keep(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>
    /// The desktop app the benches start: the one <c>./porthole run</c> starts (ReadyToRun), which <c>./porthole bench</c>
    /// names in PORTHOLE_BENCH_APP; else the plain Release build.
    /// </summary>
    public static string AppPath => Environment.GetEnvironmentVariable("PORTHOLE_BENCH_APP") is { Length: > 0 } app
        ? app
        : typeof(BenchProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "DesktopAppPath").Value!;

    /// <summary>The app's process id.</summary>
    public int Id => _process.Id;

    /// <summary>Whether the process has ended.</summary>
    public bool HasExited => _process.HasExited;

    /// <summary>Every line written so far, standard output and error alike.</summary>
    public List<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ConvertAll(l => l.Text);
            }
        }
    }

    /// <summary>Every line written so far with the milliseconds since the start at which it arrived.</summary>
    public List<(double Milliseconds, string Text)> TimedLines
    {
        get
        {
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    /// <summary>
    /// Starts the desktop app with its data, state and config folders under <paramref name="folder"/> (never the
    /// user's own), with the terminal showing Debug lines too, so that the window's first frame can be seen.
    /// </summary>
    public static BenchProcess StartApp(string folder, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = Path.GetDirectoryName(AppPath)! };
        start.ArgumentList.Add(AppPath);
        foreach (var arg in (string[])["--set", "Log.ConsoleLevel=Debug", .. args])
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(folder, "state");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        return new BenchProcess(start);
    }

    /// <summary>Starts this program's empty Raylib window (see <see cref="EmptyWindow"/>) for <paramref name="seconds"/>.</summary>
    public static BenchProcess StartEmptyWindow(double seconds)
    {
        var start = new ProcessStartInfo("dotnet");
        start.ArgumentList.Add(typeof(BenchProcess).Assembly.Location);
        start.ArgumentList.Add(EmptyWindow.Command);
        start.ArgumentList.Add(seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return new BenchProcess(start);
    }

    /// <summary>Milliseconds from the start to the first line holding <paramref name="text"/>; waits for it up to <paramref name="timeout"/>.</summary>
    public double WaitFor(string text, TimeSpan timeout)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        while (true)
        {
            lock (_lines)
            {
                foreach (var (milliseconds, line) in _lines)
                {
                    if (line.Contains(text, StringComparison.Ordinal))
                    {
                        return milliseconds;
                    }
                }
            }

            if (Stopwatch.GetTimestamp() > deadline || _process.HasExited)
            {
                throw new TimeoutException($"the process never wrote \"{text}\"{(_process.HasExited ? " (it exited)" : string.Empty)}:\n{string.Join('\n', Lines.TakeLast(40))}");
            }

            Thread.Sleep(1);
        }
    }

    /// <summary>Asks the process to quit with SIGTERM, as a desktop session ends it, and kills it if it has not gone within 20 s.</summary>
    public void Stop()
    {
        if (_process.HasExited)
        {
            return;
        }

        using (var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        if (!_process.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.WaitForExit();
    }

    public void Dispose()
    {
        Stop();
        _process.Dispose();
    }

    private void Keep(string? line)
    {
        if (line is null)
        {
            return;
        }

        var milliseconds = Stopwatch.GetElapsedTime(_started).TotalMilliseconds;
        lock (_lines)
        {
            _lines.Add((milliseconds, line));
        }
    }
}

using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Porthole.Engine.Raylib;

/// <summary>
/// Keeps the desktop's screen saver off while the sleep mode is <see cref="SleepMode.NeverSleep"/>, the
/// freedesktop way: <c>xdg-screensaver suspend</c> with the window's X id, and <c>resume</c> to give it back.
/// The helper runs off the frame loop, one call after the other; the screen saver counts as suspended only once
/// <c>suspend</c> exited with 0. What the helper prints goes to the engine log as debug lines. Does nothing,
/// after one info line, where the tool is not installed.
/// </summary>
internal sealed class ScreenSaverInhibitor : IDisposable
{
    private const string ToolName = "xdg-screensaver";

    private static readonly TimeSpan _helperTimeout = TimeSpan.FromSeconds(10);

    private readonly EngineLog _log;
    private readonly Func<ulong?> _findWindow;
    private readonly Lock _gate = new();
    private Task _queue = Task.CompletedTask;
    private string? _tool;
    private bool _lookedForTool;
    private ulong? _suspendedWindow;
    private bool _disposed;

    /// <summary>Creates an inhibitor that asks <paramref name="findWindow"/> for the X window id when it needs it.</summary>
    public ScreenSaverInhibitor(EngineLog log, Func<ulong?> findWindow)
    {
        _log = log;
        _findWindow = findWindow;
    }

    /// <summary>Whether the screen saver is suspended now: the helper's suspend succeeded and no resume was asked for since.</summary>
    public bool IsSuspended
    {
        get
        {
            lock (_gate)
            {
                return _suspendedWindow is not null;
            }
        }
    }

    /// <summary>Suspends the screen saver for <see cref="SleepMode.NeverSleep"/> and resumes it otherwise.</summary>
    public void Apply(SleepMode mode)
    {
        if (mode == SleepMode.NeverSleep)
        {
            Suspend();
        }
        else
        {
            Enqueue(Resume);
        }
    }

    /// <summary>
    /// Lets go of the window; calls not started yet are dropped. Nothing is run: the suspend helper watches the
    /// window and lets the screen saver resume by itself once the window is gone, and a resume aimed at a
    /// closing window only fails.
    /// </summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _suspendedWindow = null;
        }
    }

    private void Suspend()
    {
        // The tool and the window are looked up here, on the frame loop's thread, which owns the X connection.
        if (IsSuspended || FindTool() is not { } tool)
        {
            return;
        }

        if (_findWindow() is not { } window)
        {
            _log.Warning("Could not find the window's X id; the screen saver stays on.");
            return;
        }

        Enqueue(() =>
        {
            if (IsSuspended || !Run(tool, "suspend", window))
            {
                return;
            }

            lock (_gate)
            {
                if (_disposed)
                {
                    return;
                }

                _suspendedWindow = window;
            }

            _log.Info(string.Create(CultureInfo.InvariantCulture, $"Screen saver suspended for window 0x{window:x}."));
        });
    }

    private void Resume()
    {
        ulong window;
        lock (_gate)
        {
            if (_suspendedWindow is not { } suspended || _tool is null)
            {
                return;
            }

            window = suspended;
            _suspendedWindow = null;
        }

        if (Run(_tool, "resume", window))
        {
            _log.Info(string.Create(CultureInfo.InvariantCulture, $"Screen saver resumed for window 0x{window:x}."));
        }
    }

    private void Enqueue(Action call)
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _queue = _queue.ContinueWith(
                _ =>
                {
                    lock (_gate)
                    {
                        if (_disposed)
                        {
                            return;
                        }
                    }

                    call();
                },
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);
        }
    }

    private string? FindTool()
    {
        if (_lookedForTool)
        {
            return _tool;
        }

        _lookedForTool = true;
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, ToolName);
            if (File.Exists(candidate))
            {
                _tool = candidate;
                return _tool;
            }
        }

        _log.Info($"{ToolName} is not installed, so the screen saver cannot be held off while the app asks the screen never to sleep.");
        return null;
    }

    /// <summary>Runs the helper and waits for it; true only when it exited with 0.</summary>
    private bool Run(string tool, string verb, ulong window)
    {
        var id = string.Create(CultureInfo.InvariantCulture, $"0x{window:x}");
        var start = new ProcessStartInfo(tool)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(verb);
        start.ArgumentList.Add(id);
        var process = new Process { StartInfo = start };
        var holders = 3; // the two output streams and this call: the last one to let go disposes the process
        void LetGo()
        {
            if (Interlocked.Decrement(ref holders) == 0)
            {
                process.Dispose();
            }
        }

        // "suspend" leaves a watcher running that may keep the output open after the helper exits (a desktop's
        // inhibitor may even write to it later), so lines are logged as they come and the pipes stay open until
        // the last writer is gone.
        void OnLine(object sender, DataReceivedEventArgs e)
        {
            if (e.Data is null)
            {
                LetGo();
            }
            else if (e.Data.Length > 0)
            {
                _log.Debug($"{ToolName} {verb}: {e.Data}");
            }
        }

        process.OutputDataReceived += OnLine;
        process.ErrorDataReceived += OnLine;
        var started = false;
        try
        {
            started = process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!process.WaitForExit(_helperTimeout))
            {
                _log.Warning($"{ToolName} {verb} {id} did not finish in {_helperTimeout.TotalSeconds:0} s and was stopped.");
                process.Kill();
                return false;
            }

            var exitCode = process.ExitCode;
            if (exitCode != 0)
            {
                _log.Warning($"{ToolName} {verb} {id} failed with exit code {exitCode}{Meaning(exitCode)}; the screen saver is left as it was.");
            }

            return exitCode == 0;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warning($"Could not run {ToolName} {verb}: {ex.Message}");
            return false;
        }
        finally
        {
            if (started)
            {
                LetGo();
            }
            else
            {
                process.Dispose();
            }
        }
    }

    // The exit codes every xdg-utils tool uses.
    private static string Meaning(int exitCode) => exitCode switch
    {
        1 => " (bad arguments)",
        3 => " (a program it needs is missing)",
        4 => " (the action failed)",
        _ => string.Empty,
    };
}

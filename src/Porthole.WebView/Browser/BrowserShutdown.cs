using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Porthole.Files;

namespace Porthole.WebView.Browser;

/// <summary>
/// The one place browsers are closed. Every browser started is tracked here until it has closed; closing runs
/// off the frame loop, and process exit waits for the closes still running. When the app ends by SIGTERM or
/// SIGINT, or exits with browsers still open, they are killed and their private folders removed, as on a clean
/// exit; after that no browser is started again.
/// </summary>
internal static class BrowserShutdown
{
    private static readonly ConcurrentDictionary<BrowserProcess, byte> _running = new();
    private static readonly ConcurrentDictionary<Task, byte> _closing = new();
    private static readonly List<PosixSignalRegistration> _signals = [];
    private static int _hooksInstalled;
    private static volatile bool _ending;

    /// <summary>Whether the app is ending: browsers that stop now are not started again.</summary>
    public static bool IsEnding => _ending;

    /// <summary>Tracks a browser just started, until <see cref="Close"/>.</summary>
    public static void Track(BrowserProcess browser)
    {
        if (Interlocked.Exchange(ref _hooksInstalled, 1) == 0)
        {
            AppDomain.CurrentDomain.ProcessExit += static (_, _) =>
            {
                // A close takes about a second; one that takes longer is stuck, and ending everything does its work.
                WaitForClosed(ExitWait);
                EndAll();
            };
            lock (_signals)
            {
                // The signal's own handling (ending the process) goes on after these handlers.
                _signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, static _ => EndAll()));
                _signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, static _ => EndAll()));
            }
        }

        _running[browser] = 0;
    }

    /// <summary>
    /// Ends every browser still open and removes its private folder; for the app's end. A browser with a kept profile
    /// is asked to close first, within <see cref="GraceTime"/>, so what the page stored last is written down; the rest
    /// are killed at once.
    /// </summary>
    public static void EndAll()
    {
        _ending = true;
        var closing = new List<BrowserProcess>();
        foreach (var browser in _running.Keys)
        {
            if (!browser.BeginClose())
            {
                continue;
            }

            if (browser.KeptProfileFolder is not null && !browser.HasExited && browser.Pipe is { IsClosed: false } pipe)
            {
                pipe.AskToClose(wait: null);
                closing.Add(browser);
            }
            else
            {
                browser.Kill();
            }
        }

        var started = Stopwatch.GetTimestamp();
        foreach (var browser in closing)
        {
            var left = GraceTime - Stopwatch.GetElapsedTime(started);
            if (!browser.WaitForExit(left > TimeSpan.Zero ? left : TimeSpan.Zero))
            {
                browser.Kill();
            }
        }

        foreach (var browser in _running.Keys)
        {
            browser.WaitForExit(KillWait);
            KillLeftovers(browser);
            browser.Release();
            _running.TryRemove(browser, out _);
        }
    }

    /// <summary>How long a browser has to close on its own before it is killed.</summary>
    public static readonly TimeSpan GraceTime = TimeSpan.FromMilliseconds(700);

    /// <summary>How long the process's exit waits for closes already under way before it ends every browser itself.</summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(2);

    /// <summary>How long a killed browser is waited for.</summary>
    public static readonly TimeSpan KillWait = TimeSpan.FromMilliseconds(300);

    /// <summary>
    /// Closes a browser on the calling thread within about a second: a request to close, then a kill if it has not
    /// gone within <see cref="GraceTime"/>; removes its profile and stops tracking it. Only the first call does
    /// anything.
    /// </summary>
    public static void Close(BrowserProcess browser)
    {
        if (!browser.BeginClose())
        {
            return;
        }

        var started = Stopwatch.GetTimestamp();
        if (!browser.HasExited && browser.Pipe is { IsClosed: false } pipe)
        {
            pipe.AskToClose(GraceTime);
        }

        var left = GraceTime - Stopwatch.GetElapsedTime(started);
        if (!browser.WaitForExit(left > TimeSpan.Zero ? left : TimeSpan.Zero))
        {
            browser.Kill();
            browser.WaitForExit(KillWait);
        }

        KillLeftovers(browser);

        browser.Release();
        _running.TryRemove(browser, out _);
    }

    /// <summary>
    /// Kills what the browser started that is not in its process tree any more (its crash reporter moves out of
    /// it): every process whose command line names the browser's private folder or its kept profile.
    /// </summary>
    private static void KillLeftovers(BrowserProcess browser)
    {
        if (!Directory.Exists("/proc"))
        {
            return;
        }

        foreach (var entry in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(entry), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id)
                || id == Environment.ProcessId)
            {
                continue;
            }

            try
            {
                var commandLine = File.ReadAllText(Path.Combine(entry, "cmdline"));
                if (commandLine.Contains(browser.PrivateFolder, StringComparison.Ordinal)
                    || (browser.KeptProfileFolder is { } kept && commandLine.Contains("--user-data-dir=" + kept + "\0", StringComparison.Ordinal)))
                {
                    using var leftover = Process.GetProcessById(id);
                    leftover.Kill();
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // Gone meanwhile, or not ours to see.
            }
        }
    }

    /// <summary>Runs <paramref name="close"/> off the calling thread; <see cref="WaitForClosed"/> waits for it.</summary>
    public static void CloseInBackground(Action close)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _closing[done.Task] = 0;
        _ = Task.Run(() =>
        {
            try
            {
                close();
            }
            finally
            {
                _closing.TryRemove(done.Task, out _);
                done.SetResult();
            }
        });
    }

    /// <summary>Waits, off the frame loop, for every close still running; false when some still run at the timeout.</summary>
    public static bool WaitForClosed(TimeSpan timeout) => Task.WaitAll([.. _closing.Keys], timeout);
}

using System.Collections.Concurrent;
using System.Diagnostics;

namespace Porthole.WebView;

/// <summary>
/// The one place browsers are closed. Every browser started is tracked here until it has closed; closing runs
/// off the frame loop, and process exit waits for the closes still running.
/// </summary>
internal static class BrowserShutdown
{
    private static readonly ConcurrentDictionary<BrowserProcess, byte> _running = new();
    private static readonly ConcurrentDictionary<Task, byte> _closing = new();
    private static int _hooksInstalled;

    /// <summary>Tracks a browser just started, until <see cref="Close"/>.</summary>
    public static void Track(BrowserProcess browser)
    {
        if (Interlocked.Exchange(ref _hooksInstalled, 1) == 0)
        {
            AppDomain.CurrentDomain.ProcessExit += static (_, _) => WaitForClosed(TimeSpan.FromSeconds(10));
        }

        _running[browser] = 0;
    }

    /// <summary>How long a browser has to close on its own before it is killed.</summary>
    public static readonly TimeSpan GraceTime = TimeSpan.FromMilliseconds(700);

    /// <summary>How long a killed browser is waited for.</summary>
    public static readonly TimeSpan KillWait = TimeSpan.FromMilliseconds(300);

    /// <summary>
    /// Closes a browser on the calling thread within about a second: Browser.close, then a kill if it has not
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
        try
        {
            if (!browser.HasExited && !browser.Connection.IsClosed)
            {
                _ = browser.Connection.SendAsync("Browser.close", timeout: GraceTime).Wait(GraceTime);
            }
        }
        catch (AggregateException)
        {
        }

        var left = GraceTime - Stopwatch.GetElapsedTime(started);
        if (!browser.WaitForExit(left > TimeSpan.Zero ? left : TimeSpan.Zero))
        {
            browser.Kill();
            browser.WaitForExit(KillWait);
        }

        browser.Release();
        _running.TryRemove(browser, out _);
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

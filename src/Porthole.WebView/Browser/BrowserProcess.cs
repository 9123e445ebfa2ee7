using System.Diagnostics;
using System.Text.Json;
using Porthole.Files;

namespace Porthole.WebView.Browser;

/// <summary>
/// One headless Chromium with its own private folder (profile and crash reports), driven over the DevTools pipe.
/// The process is started through <c>/bin/sh</c> only to move its stdin and stdout pipes onto fd 3 and 4, where
/// Chromium expects the pipe; the browser path and flags are passed as separate arguments and never parsed by the
/// shell. What it writes to stderr goes, line by line, to an output handler, and its last lines are kept for the
/// error when it fails.
/// </summary>
internal sealed class BrowserProcess : IDisposable
{
    /// <summary>The wrapper's fixed script; "$0" is the browser and "$@" its flags.</summary>
    internal const string PipeWrapperScript = "exec \"$0\" \"$@\" 3<&0 4>&1 0</dev/null 1>/dev/null";

    /// <summary>The programs the browser would start to hand a URL to the system; its own copies of them do nothing.</summary>
    internal static readonly string[] SystemOpeners = ["xdg-open", "xdg-email"];

    /// <summary>How long a browser about to start waits for the one before it on the same kept profile to close.</summary>
    internal static readonly TimeSpan ProfileWait = TimeSpan.FromSeconds(5);

    /// <summary>How many of the last stderr lines are kept.</summary>
    internal const int KeptOutputLines = 8;

    /// <summary>The most characters of one stderr line kept or passed on.</summary>
    internal const int OutputLineLength = 300;

    private readonly Process _process;
    private readonly BrowserFolder _folder;
    private readonly Queue<string> _lastLines = new();
    private readonly ManualResetEventSlim _outputEnded = new();
    private IBrowserPipe? _pipe;
    private int _closing;
    private int _released;

    private BrowserProcess(Process process, BrowserFolder folder)
    {
        _process = process;
        _folder = folder;
    }

    /// <summary>The stream the browser writes its DevTools messages to (its fd 4).</summary>
    public Stream PipeFromBrowser => _process.StandardOutput.BaseStream;

    /// <summary>The stream the browser reads its DevTools messages from (its fd 3).</summary>
    public Stream PipeToBrowser => _process.StandardInput.BaseStream;

    /// <summary>What drives the browser over its pipe, once attached; its shutdown asks the browser to close through it.</summary>
    public IBrowserPipe? Pipe => Volatile.Read(ref _pipe);

    /// <summary>The profile folder: a private one, removed when the browser is closed, or the kept one.</summary>
    public string ProfileFolder => _folder.Profile;

    /// <summary>The profile kept from run to run that the browser uses, or null when its profile goes with it.</summary>
    public string? KeptProfileFolder => _folder.KeptProfile;

    /// <summary>The browser's private folder, which holds its profile and its crash reports.</summary>
    public string PrivateFolder => _folder.Root;

    /// <summary>The browser's process id.</summary>
    public int ProcessId => _process.Id;

    /// <summary>The flags every browser is started with, besides the profile and window size.</summary>
    /// <remarks>
    /// <c>--disable-ipc-flooding-protection</c>: Chromium drops a page's navigations past 200 in ten seconds,
    /// before any script sees them. The page reports by navigating to the bridge scheme, and every such
    /// navigation is stopped in the page, so a burst of reports must not be dropped on the way.
    /// </remarks>
    public static IReadOnlyList<string> BaseFlags { get; } =
    [
        "--headless", "--no-first-run", "--no-default-browser-check", "--disable-background-networking",
        "--disable-component-update", "--disable-sync", "--disable-quic", "--disable-extensions",
        "--disable-default-apps", "--mute-audio", "--hide-scrollbars", "--disable-crash-reporter",
        "--disable-breakpad", "--password-store=basic", "--disable-features=Translate,MediaRouter,OptimizationHints,BackForwardCache,NetworkTimeServiceQuerying",
        "--disable-domain-reliability", "--disable-client-side-phishing-detection", "--no-pings",
        "--disable-ipc-flooding-protection", "--remote-debugging-pipe",
    ];

    /// <summary>The switch that has the browser resolve no host name: it, and the page, reach no one.</summary>
    public const string NoHostsFlag = "--host-resolver-rules=MAP * ~NOTFOUND";

    /// <summary>
    /// The full flag list for a window of the given size; <c>--no-sandbox</c> only when running as root, and the disk
    /// caches in <paramref name="cacheFolder"/> when given rather than in the profile.
    /// </summary>
    public static List<string> BuildFlags(string profileFolder, int widthPixels, int heightPixels, bool runningAsRoot, string? cacheFolder = null, IReadOnlyList<string>? extraFlags = null)
    {
        var flags = new List<string>(BaseFlags)
        {
            $"--user-data-dir={profileFolder}",
            $"--window-size={Math.Max(1, widthPixels)},{Math.Max(1, heightPixels)}",
        };
        if (cacheFolder is not null)
        {
            flags.Add($"--disk-cache-dir={cacheFolder}");
        }

        if (runningAsRoot)
        {
            flags.Add("--no-sandbox");
        }

        flags.AddRange(extraFlags ?? []);
        flags.Add("about:blank");
        return flags;
    }

    /// <summary>Starts the browser <paramref name="launch"/> describes; throws when it cannot be started.</summary>
    public static BrowserProcess Start(BrowserLaunch launch)
    {
        ArgumentNullException.ThrowIfNull(launch);
        var onWarning = launch.Warning;
        var onOutput = launch.Output;
        var kept = KeptProfile(launch.KeptProfileFolder, onWarning);
        BrowserFolder folder;
        try
        {
            folder = BrowserFolder.Create(kept);
        }
        catch
        {
            if (kept is not null)
            {
                BrowserProfile.Release(kept);
            }

            throw;
        }

        try
        {
            var start = new ProcessStartInfo("/bin/sh")
            {
                UseShellExecute = false,
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(PipeWrapperScript);
            start.ArgumentList.Add(launch.BrowserPath);
            foreach (var flag in BuildFlags(folder.Profile, launch.WidthPixels, launch.HeightPixels, Environment.IsPrivilegedProcess, folder.KeptProfile is null ? null : folder.Caches, launch.ExtraFlags))
            {
                start.ArgumentList.Add(flag);
            }

            // Crash reports (and anything else the browser keeps by default under the user's own browser
            // folder) go to the private folder.
            start.Environment["BREAKPAD_DUMP_LOCATION"] = folder.CrashReports;
            start.Environment["CHROME_CONFIG_HOME"] = folder.Root;
            BrowserDownloadFolder.Prepare(folder.Root, start.Environment); // downloads, even refused ones, are staged in the private folder

            // The browser hands no URL to the system: a page (or a frame in it) that gets it to a mailto: or other
            // system scheme would otherwise have it run xdg-open past the app's own opener. Its PATH finds the
            // private folder's copies of the openers first, which do nothing; everything else is found as before.
            start.Environment["PATH"] = string.Join(Path.PathSeparator, folder.Programs, Environment.GetEnvironmentVariable("PATH") ?? string.Empty);
            // Its toolkit's settings are read from memory, not the desktop's settings store, which would otherwise
            // leave a file of its own in the user's runtime folder.
            start.Environment["GSETTINGS_BACKEND"] = "memory";
            start.Environment["TMPDIR"] = folder.Root.Length <= 61 ? folder.Root : Path.GetTempPath(); // its own temporary files go with the folder where its socket's path (107 characters at most) fits
            var process = Process.Start(start) ?? throw new InvalidOperationException("the browser process did not start");
            var browser = new BrowserProcess(process, folder);
            process.ErrorDataReceived += (_, e) => browser.OnOutput(e.Data, onOutput);
            process.BeginErrorReadLine();
            BrowserShutdown.Track(browser);
            return browser;
        }
        catch
        {
            folder.Delete();
            if (kept is not null)
            {
                BrowserProfile.Release(kept);
            }

            throw;
        }
    }

    /// <summary>
    /// The kept profile the next browser starts with, made ready, and taken as in use; null when there is none, or when
    /// it was discarded or cannot be used (then that browser's profile goes with it). What was found goes to <paramref name="onWarning"/>.
    /// </summary>
    private static string? KeptProfile(string? folder, Action<string> onWarning)
    {
        if (folder is null)
        {
            return null;
        }

        switch (BrowserProfile.TryUse(folder, ProfileWait))
        {
            case ProfileUse.Discarded:
                return null;
            case ProfileUse.Busy:
                onWarning($"The browser profile {folder} is still used by a browser that has not closed; the page keeps nothing from this run.");
                return null;
        }

        var check = BrowserProfile.Prepare(folder, DateTime.Now);
        if (check.Line is { } line)
        {
            onWarning(line);
        }

        if (!check.Usable)
        {
            BrowserProfile.Release(folder);
            return null;
        }

        return folder;
    }

    /// <summary>
    /// What went wrong with a browser that failed: its exit code if it exited, and its last stderr lines. Waits up
    /// to <paramref name="waitSeconds"/> for the process to end and its output to be read.
    /// </summary>
    public string DescribeFailure(double waitSeconds)
    {
        var wait = TimeSpan.FromSeconds(waitSeconds);
        var exited = WaitForExit(wait) && _outputEnded.Wait(wait);
        string[] lines;
        lock (_lastLines)
        {
            lines = [.. _lastLines];
        }

        var parts = new List<string>();
        if (exited && HasExited)
        {
            parts.Add($"it exited with code {ExitCode()}");
        }

        if (lines.Length > 0)
        {
            parts.Add("its last output: " + string.Join(" | ", lines));
        }

        return string.Join("; ", parts);
    }

    /// <summary>Closes the browser through <see cref="BrowserShutdown.Close"/>.</summary>
    public void Dispose() => BrowserShutdown.Close(this);

    /// <summary>Whether the process has exited.</summary>
    internal bool HasExited
    {
        get
        {
            try
            {
                return _process.HasExited;
            }
            catch (InvalidOperationException)
            {
                return true;
            }
        }
    }

    /// <summary>Attaches what drives the browser; its shutdown asks the browser to close through it and disposes it on release.</summary>
    public void Attach(IBrowserPipe pipe)
    {
        if (Interlocked.CompareExchange(ref _pipe, pipe, null) is not null)
        {
            throw new InvalidOperationException("the browser already has its pipe");
        }

        if (Volatile.Read(ref _released) != 0)
        {
            pipe.Dispose();
        }
    }

    /// <summary>Marks the browser as closing; true only for the first caller.</summary>
    internal bool BeginClose() => Interlocked.Exchange(ref _closing, 1) == 0;

    /// <summary>Waits for the process to exit; true when it has.</summary>
    internal bool WaitForExit(TimeSpan timeout)
    {
        try
        {
            return _process.WaitForExit(timeout);
        }
        catch (InvalidOperationException)
        {
            return true;
        }
    }

    /// <summary>Kills the browser and every process it started.</summary>
    internal void Kill()
    {
        try
        {
            _process.Kill(entireProcessTree: true);
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
        }
    }

    /// <summary>Releases the process handle and the pipe, and removes the private folder; only the first call does anything.</summary>
    internal void Release()
    {
        if (Interlocked.Exchange(ref _released, 1) != 0)
        {
            return;
        }

        Pipe?.Dispose();
        _process.Dispose();
        _folder.Delete();
        if (_folder.KeptProfile is { } kept)
        {
            // Ended, whether it closed or was killed (as at the app's end by a signal): its locks go with it.
            BrowserProfile.Unlock(kept);
            BrowserProfile.Release(kept);
        }
    }

    private int ExitCode()
    {
        try
        {
            return _process.ExitCode;
        }
        catch (InvalidOperationException)
        {
            return -1;
        }
    }

    private void OnOutput(string? line, Action<string> onOutput)
    {
        if (line is null)
        {
            _outputEnded.Set();
            return;
        }

        if (line.Length == 0)
        {
            return;
        }

        var kept = OutputText.Clip(line, OutputLineLength);
        lock (_lastLines)
        {
            if (_lastLines.Count == KeptOutputLines)
            {
                _lastLines.Dequeue();
            }

            _lastLines.Enqueue(kept);
        }

        onOutput(kept);
    }
}

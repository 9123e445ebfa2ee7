using System.Diagnostics;
using System.Text.Json;

namespace Porthole.WebView;

/// <summary>
/// One headless Chromium with a private temporary profile, driven over the DevTools pipe. The process is
/// started through <c>/bin/sh</c> only to move its stdin and stdout pipes onto fd 3 and 4, where Chromium
/// expects the pipe; the browser path and flags are passed as separate arguments and never parsed by the shell.
/// </summary>
internal sealed class BrowserProcess : IDisposable
{
    /// <summary>The wrapper's fixed script; "$0" is the browser and "$@" its flags.</summary>
    internal const string PipeWrapperScript = "exec \"$0\" \"$@\" 3<&0 4>&1 0</dev/null 1>/dev/null";

    private readonly Process _process;
    private readonly string _profileFolder;
    private int _closing;

    private BrowserProcess(Process process, string profileFolder, DevToolsConnection connection)
    {
        _process = process;
        _profileFolder = profileFolder;
        Connection = connection;
    }

    /// <summary>The DevTools connection to the browser.</summary>
    public DevToolsConnection Connection { get; }

    /// <summary>The private profile folder, removed when the browser is closed.</summary>
    public string ProfileFolder => _profileFolder;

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
        "--disable-breakpad", "--password-store=basic", "--disable-features=Translate,MediaRouter,OptimizationHints,BackForwardCache",
        "--disable-ipc-flooding-protection", "--remote-debugging-pipe",
    ];

    /// <summary>The full flag list for a window of the given size; <c>--no-sandbox</c> only when running as root.</summary>
    public static List<string> BuildFlags(string profileFolder, int widthPixels, int heightPixels, bool runningAsRoot)
    {
        var flags = new List<string>(BaseFlags)
        {
            $"--user-data-dir={profileFolder}",
            $"--window-size={Math.Max(1, widthPixels)},{Math.Max(1, heightPixels)}",
        };
        if (runningAsRoot)
        {
            flags.Add("--no-sandbox");
        }

        flags.Add("about:blank");
        return flags;
    }

    /// <summary>
    /// Starts the browser; throws when it cannot be started. The connection follows <paramref name="options"/>
    /// (message limit, command timeout); its warnings go to <paramref name="onWarning"/>, and the first command
    /// of a run left unanswered to <paramref name="onUnanswered"/>.
    /// </summary>
    public static BrowserProcess Start(
        string browserPath,
        int widthPixels,
        int heightPixels,
        Action<string, string?, JsonElement> onEvent,
        Action<string> onClosed,
        WebViewOptions? options = null,
        Action<string>? onWarning = null,
        Action<string, TimeSpan>? onUnanswered = null)
    {
        options ??= new WebViewOptions();
        var profile = Directory.CreateTempSubdirectory("porthole-webview-").FullName;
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
            start.ArgumentList.Add(browserPath);
            foreach (var flag in BuildFlags(profile, widthPixels, heightPixels, Environment.IsPrivilegedProcess))
            {
                start.ArgumentList.Add(flag);
            }

            var process = Process.Start(start) ?? throw new InvalidOperationException("the browser process did not start");
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginErrorReadLine();
            var connection = new DevToolsConnection(
                process.StandardOutput.BaseStream,
                process.StandardInput.BaseStream,
                onEvent,
                onClosed,
                options.MaxDevToolsMessageBytes,
                onWarning,
                TimeProvider.System,
                TimeSpan.FromSeconds(options.CommandTimeoutSeconds),
                onUnanswered);
            var browser = new BrowserProcess(process, profile, connection);
            BrowserShutdown.Track(browser);
            return browser;
        }
        catch
        {
            TryDeleteFolder(profile);
            throw;
        }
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

    /// <summary>Releases the process handle and the connection, and removes the profile.</summary>
    internal void Release()
    {
        Connection.Dispose();
        _process.Dispose();
        TryDeleteFolder(_profileFolder);
    }

    private static void TryDeleteFolder(string folder)
    {
        for (var attempt = 0; attempt < 5; attempt++)
        {
            try
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, recursive: true);
                }

                return;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Thread.Sleep(100);
            }
        }
    }
}

/*
 * Runs a real browser and looks at the processes and folders around it. The signal test needs a
 * separate process, since it ends the whole app: it starts SignalChild, reads the browser's id and
 * folder from its READY line, then sends the signal. The other tests stay in this process, using
 * WebViewScene for a live view and BrowserFolder.Sweep on a temporary folder filled by hand.
 */
using System.Diagnostics;
using Porthole.Files;
using Porthole.WebView.Browser;

namespace Porthole.WebView.Tests;

/// <summary>
/// What the browser leaves behind and says: its profile and crash reports in one private folder that goes when
/// the app ends however it ends, stale folders of dead processes swept, and its own words in the error when it
/// does not start.
/// </summary>
public sealed class BrowserCleanupTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task Ending_the_app_by_a_signal_leaves_no_browser_and_no_private_folder(string signal)
    {
        // Through env, so the child gets the signal's default handling whatever this process inherited: a test
        // run started in the background inherits SIGINT ignored, and an ignored signal stays ignored across exec.
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("--default-signal=INT,TERM");
        start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Porthole.WebView.SignalChild.dll"));
        // `env` replaces itself with dotnet and keeps the process id, so child.Id is the app's own
        // and the signal sent below reaches it directly.
        using var child = Process.Start(start)!;
        // Lines arrive on another thread while the test waits, hence the concurrent queue. They
        // are kept for the message if the child does not end.
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                said.Enqueue(line);
            }
        };
        // Reading must go on all the time: a child that fills the error pipe would block on its
        // next write and never get to READY.
        child.BeginErrorReadLine();
        var ready = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
        // At most three parts, so a folder with spaces stays whole: "READY 42 /tmp/a b" gives
        // "READY", "42" and "/tmp/a b".
        var parts = ready?.Split(' ', 3);
        Assert.True(parts is ["READY", _, _], $"the child said '{ready}'");
        var browser = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        var folder = parts[2];
        // Checked before the signal, or the folder's absence afterwards would prove nothing.
        Assert.True(Directory.Exists(Path.Combine(folder, "profile", "Default")), "the profile is in the private folder");

        BrowserProcesses.Signal(child.Id, signal);

        Assert.True(child.WaitForExit(TimeSpan.FromSeconds(10)), "the child did not end; its last lines:\n" + string.Join('\n', said.TakeLast(15)));
        Assert.False(Directory.Exists(folder), "the private folder is still there");
        Assert.False(BrowserProcesses.IsRunning(browser), "the browser still runs");
        // The browser has helper processes besides its main one, so those that belong to the
        // folder are looked for as well.
        Assert.Empty(BrowserProcesses.All(folder));
    }

    [Fact]
    public void Profile_and_crash_reports_live_in_one_private_folder_and_the_users_browser_folder_is_left_alone()
    {
        var users = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "chromium", "Crash Reports", "settings.dat");
        // MinValue means that there is no such file, so a file created by this run is noticed as
        // well as one that is changed.
        var before = File.Exists(users) ? File.GetLastWriteTimeUtc(users) : DateTime.MinValue;
        using var scene = new WebViewScene();
        // An answered script shows that the browser is running, so its folders exist when they are
        // looked at.
        Assert.Equal((ScriptResultCode.Success, "2"), scene.Evaluate("1 + 1"));
        var page = scene.View.Page!;

        var root = page.PrivateFolder!;
        Assert.Equal(root, Path.GetDirectoryName(page.ProfileFolder));
        Assert.True(File.Exists(Path.Combine(root, "crash-reports", "settings.dat")), "the crash reporter writes to the private folder");
        if (!OperatingSystem.IsWindows())
        {
            // Mode 700: the profile can hold cookies, so no other user may read or enter the
            // folder.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(root));
        }

        Assert.Equal(before, File.Exists(users) ? File.GetLastWriteTimeUtc(users) : DateTime.MinValue);
    }

    [Fact]
    public void The_folders_of_dead_owners_are_swept_and_those_of_live_ones_kept()
    {
        var temp = Directory.CreateTempSubdirectory("porthole-sweep-").FullName;
        try
        {
            // Builds a folder such as a browser would leave, with something in its profile, so
            // that the sweep has to delete a tree and not just an empty folder.
            string Folder(string name, bool withLock)
            {
                var path = Path.Combine(temp, BrowserFolder.NamePrefix + name);
                Directory.CreateDirectory(Path.Combine(path, "profile", "Default"));
                File.WriteAllText(Path.Combine(path, "profile", "Default", "Cookies"), "secret");
                if (withLock)
                {
                    File.WriteAllText(Path.Combine(path, BrowserFolder.LockName), string.Empty);
                }

                return path;
            }

            // Four cases: a lock file that nobody holds, one that is held, no lock in an old
            // folder, and no lock in a new one. The new one may belong to an app that has not yet
            // made its lock, so it must stay.
            var dead = Folder("1-dead", withLock: true);
            var live = Folder("2-live", withLock: true);
            var halfMade = Folder("3-half", withLock: false);
            var fresh = Folder("4-fresh", withLock: false);
            Directory.SetCreationTimeUtc(halfMade, DateTime.UtcNow - TimeSpan.FromHours(1));
            var other = Directory.CreateDirectory(Path.Combine(temp, "porthole-webview-window-x")).FullName;
            // The open handle with FileShare.None is what marks an owner as alive. It is declared
            // inside the try, so it is closed before the finally deletes the folder.
            using var held = new FileStream(Path.Combine(live, BrowserFolder.LockName), FileMode.Open, FileAccess.ReadWrite, FileShare.None);

            // The two are the dead folder and the hour-old one without a lock.
            Assert.Equal(2, BrowserFolder.Sweep(temp));

            Assert.False(Directory.Exists(dead));
            Assert.False(Directory.Exists(halfMade));
            Assert.True(Directory.Exists(live));
            Assert.True(Directory.Exists(fresh));
            // A folder whose name merely looks similar is not the sweep's to delete.
            Assert.True(Directory.Exists(other));
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    /// <summary>
    /// The first cannot be run at all, so the words come from the system; the second runs, writes
    /// to its error output and exits with 3, and both facts must appear.
    /// </summary>
    public static TheoryData<string, string, string> NotBrowsers => new()
    {
        // file text, executable, what the one error line says
        { "just some text", "no", "Permission denied" },
        { "#!/bin/sh\necho 'this program is no browser' >&2\nexit 3\n", "yes", "it exited with code 3; its last output: this program is no browser" },
    };

    [Theory]
    [MemberData(nameof(NotBrowsers))]
    public void A_browser_path_that_is_no_browser_is_one_error_line_with_its_own_words(string text, string executable, string said)
    {
        var folder = Directory.CreateTempSubdirectory("porthole-not-a-browser-").FullName;
        try
        {
            var path = Path.Combine(folder, "browser");
            File.WriteAllText(path, text);
            if (executable == "yes")
            {
                BrowserLifetimeTests.WriteScript(path, text);
            }

            using var scene = new WebViewScene(new WebViewOptions { BrowserPath = path });
            (ScriptResultCode Code, string Data)? result = null;
            scene.View.EvaluateJavaScript("1", (code, data) => result = (code, data));
            // Waits for both, as the script's answer and the error line need not come in the same
            // step.
            scene.PumpUntil(() => result is not null && scene.Errors.Count > 0, "the start to fail");
            // Time for a second error line to turn up, which Assert.Single would then catch.
            scene.PumpFor(TimeSpan.FromMilliseconds(300));

            var error = Assert.Single(scene.Errors);
            Assert.StartsWith("Web view: the browser did not start: it stopped at once", error, StringComparison.Ordinal);
            Assert.Contains(said, error, StringComparison.Ordinal);
            // The waiting script is answered with a failure, so its caller is not left without a
            // callback.
            Assert.Equal(ScriptResultCode.Failure, result!.Value.Code);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

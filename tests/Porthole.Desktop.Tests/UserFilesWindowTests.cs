using System.Diagnostics;
using System.Text;
using Porthole.TestSupport;
using Xunit;

namespace Porthole.Desktop.Tests;

/// <summary>
/// What the real app, in a window, does to the user's files when the system gets in its way: a save file it may not
/// read, a full disk under its instance lock, and what a crash or the browser left behind. The user keeps the file
/// with what it holds, sees one clear line, and finds no leftovers.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class UserFilesWindowTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>, IDisposable
{
    private static readonly TimeSpan _runTimeout = TimeSpan.FromSeconds(120);

    private readonly string _dir = Directory.CreateTempSubdirectory("porthole-userfiles-").FullName;

    public void Dispose()
    {
        foreach (var file in Directory.EnumerateFileSystemEntries(_dir, "*", SearchOption.AllDirectories))
        {
            if (new FileInfo(file).LinkTarget is null)
            {
                File.SetUnixFileMode(file, File.GetUnixFileMode(file) | UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }

        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_save_file_it_may_not_read_keeps_the_consent_and_is_neither_moved_aside_nor_written_over()
    {
        var state = Path.Combine(_dir, "user");
        using (var first = new DesktopSession(display.Display, state))
        {
            WindowTests.WaitForTheDialog(first, Path.Combine(_dir, "dialog.png"));
            first.Click(WindowTests.YesX, WindowTests.YesY);
            first.WaitFor("Page started");
        }

        var saveFolder = Path.Combine(state, "data", "Porthole");
        File.SetUnixFileMode(Path.Combine(saveFolder, "porthole.save"), UnixFileMode.None);
        var before = SaveFolder(saveFolder);

        // Root reads any file whatever its mode, so the run as root gives up that right, as any other user lacks it.
        string[] withoutOverride = Environment.IsPrivilegedProcess
            ? ["setpriv", "--inh-caps=-dac_override,-dac_read_search", "--bounding-set=-dac_override,-dac_read_search"]
            : [];
        var (exitCode, output) = Run(withoutOverride, state, [], "--frames", "60");

        Assert.True(exitCode == 0, output);
        Assert.Equal(before, SaveFolder(saveFolder));
        // The first line says why; the new account id the app makes then is refused too, rather than written over the file.
        var lines = output.Split('\n').Where(l => l.Contains("Save file error:", StringComparison.Ordinal)).ToList();
        Assert.Contains("porthole.save may not be read (permission denied), so it is left as it is and not moved aside", lines[0], StringComparison.Ordinal);
        Assert.All(lines.Skip(1), l => Assert.Contains("is not written over", l, StringComparison.Ordinal));
        Assert.DoesNotContain("Unhandled", output, StringComparison.Ordinal);

        // Readable again, it still holds the consent: the page opens with no dialog.
        File.SetUnixFileMode(Path.Combine(saveFolder, "porthole.save"), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        using var again = new DesktopSession(display.Display, state);
        again.WaitFor("Page started");
        Assert.DoesNotContain("Save file error", again.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_full_disk_under_the_instance_lock_is_one_line_and_a_clean_exit()
    {
        var state = Path.Combine(_dir, "user");
        Directory.CreateDirectory(Path.Combine(state, "data"));

        // A small file system of its own in a private mount namespace, filled before the app starts, holds the data
        // folder and with it the lock.
        const string FillTheDisk = """
            mount -t tmpfs -o size=64k tmpfs "$XDG_DATA_HOME" || exit 77
            mkdir -m 700 "$XDG_DATA_HOME/Porthole"
            dd if=/dev/zero of="$XDG_DATA_HOME/filler" bs=4096 2>/dev/null
            exec "$@"
            """;
        var (exitCode, output) = Run(["unshare", "--mount", "--map-root-user", "sh", "-c", FillTheDisk, "sh"], state, [], "--frames", "30");
        if (exitCode == 77)
        {
            // No mount namespace to be had on this machine.
            return;
        }

        Assert.True(exitCode == 0, output);
        Assert.Contains("Stopped after 30 frames.", output, StringComparison.Ordinal);
        var line = Assert.Single(output.Split('\n'), l => l.StartsWith("porthole:", StringComparison.Ordinal));
        Assert.Contains("No space left on device", line, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled", output, StringComparison.Ordinal);
    }

    [Fact]
    public void What_a_crash_and_the_browser_leave_behind_is_gone_after_the_next_run()
    {
        var state = Path.Combine(_dir, "user");
        var saveFolder = Path.Combine(state, "data", "Porthole");
        var stateFolder = Path.Combine(state, "state", "Porthole");

        // A temporary folder of the app's own, with a short path: the browser's socket path must fit 107 characters.
        var temp = Directory.CreateTempSubdirectory("ph").FullName;
        (string, string)[] environment = [("TMPDIR", temp), ("DOTNET_EnableDiagnostics", "0")];
        try
        {
            // The app and its browser killed at once, as a crash or a lost session does, with the page on screen.
            var (crashed, output) = Start([], state, environment, "--open-panel", "UILoad");
            using (crashed)
            {
                var deadline = DateTime.UtcNow + _runTimeout;
                while (!Text(output).Contains("Page finished", StringComparison.Ordinal) && DateTime.UtcNow < deadline && !crashed.HasExited)
                {
                    Thread.Sleep(50);
                }

                Assert.True(Text(output).Contains("Page finished", StringComparison.Ordinal), Text(output));
                crashed.Kill(entireProcessTree: true);
                crashed.WaitForExit();
            }

            // A save and a window placement that a crash cut short, a while ago.
            var saveLeftover = Path.Combine(saveFolder, $"porthole.save.{EndedProcessId()}.0123abcd.tmp");
            var placementLeftover = Path.Combine(stateFolder, $"window.json.{Guid.NewGuid():N}.new");
            File.WriteAllText(saveLeftover, "half a save");
            File.WriteAllText(placementLeftover, "{\"x\":");
            File.SetLastWriteTimeUtc(placementLeftover, DateTime.UtcNow.AddHours(-1));

            var (exitCode, next) = Run([], state, environment, "--frames", "300", "--open-panel", "UILoad");

            Assert.True(exitCode == 0, next);
            Assert.True(next.Contains("Page finished: http://127.0.0.1:", StringComparison.Ordinal), next);
            Assert.False(File.Exists(saveLeftover), "the save's leftover");
            Assert.False(File.Exists(placementLeftover), "the window placement's leftover");
            Assert.Empty(Directory.EnumerateFileSystemEntries(temp));
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    /// <summary>Runs the app on the test display through <paramref name="wrapper"/> (a command that runs the rest), until it quits.</summary>
    private (int ExitCode, string Output) Run(string[] wrapper, string state, (string Name, string Value)[] environment, params string[] args)
    {
        var (process, output) = Start(wrapper, state, environment, args);
        using (process)
        {
            if (!process.WaitForExit(_runTimeout))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail($"The app did not quit within {_runTimeout.TotalSeconds} s:\n{Text(output)}");
            }

            process.WaitForExit();
            return (process.ExitCode, Text(output));
        }
    }

    /// <summary>Starts the app on the test display through <paramref name="wrapper"/>, its output and errors gathered in one text.</summary>
    private (Process Process, StringBuilder Output) Start(string[] wrapper, string state, (string Name, string Value)[] environment, params string[] args)
    {
        var app = DesktopApp.StartInfo(args);
        var start = new ProcessStartInfo(wrapper.Length > 0 ? wrapper[0] : app.FileName)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = app.WorkingDirectory,
        };
        foreach (var arg in wrapper.Skip(1).Concat(wrapper.Length > 0 ? [app.FileName] : []).Concat(app.ArgumentList))
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = display.Display;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(state, "data");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(state, "state");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(state, "config");
        start.Environment.Remove("XDG_RUNTIME_DIR");
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        var process = Process.Start(start)!;
        var output = new StringBuilder();
        process.OutputDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        process.ErrorDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return (process, output);
    }

    private static string Text(StringBuilder output)
    {
        lock (output)
        {
            return output.ToString();
        }
    }

    /// <summary>What the data folder holds, but for the instance lock, which holds the id of whichever process ran last.</summary>
    /// <summary>What the data folder holds of the save file's own: not the lock, nor the page's browser profile, which its browser writes every run.</summary>
    private static List<string> SaveFolder(string folder) =>
        [.. PathSnapshot.Of(folder).Where(entry => !entry.StartsWith("porthole.lock:", StringComparison.Ordinal) && !entry.StartsWith("browser-profile", StringComparison.Ordinal))];

    private static int EndedProcessId()
    {
        using var process = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        process.WaitForExit();
        return process.Id;
    }
}

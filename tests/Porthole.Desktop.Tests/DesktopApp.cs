using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Porthole.Desktop.Tests;

/// <summary>Runs the built desktop app as a child process on a display, starting a private Xvfb when needed.</summary>
internal static class DesktopApp
{
    public static string AppPath => typeof(DesktopApp).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "DesktopAppPath").Value!;

    /// <summary>How to start the built app with <paramref name="args"/>, its output redirected.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(AppPath)!,
        };
        start.ArgumentList.Add(AppPath);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return start;
    }

    public static (int ExitCode, string Output) Run(string display, TimeSpan timeout, params string[] args)
    {
        var start = StartInfo(args);

        start.Environment["DISPLAY"] = display;
        // The app's save file and the host's record go to a private folder, never the user's own.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "porthole-desktop-tests-" + Environment.ProcessId);
        start.Environment["XDG_STATE_HOME"] = Path.Combine(Path.GetTempPath(), "porthole-desktop-tests-" + Environment.ProcessId, "state");
        // Nor does it read the user's own settings file.
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(Path.GetTempPath(), "porthole-desktop-tests-" + Environment.ProcessId, "config");
        using var process = Process.Start(start)!;
        var output = new StringBuilder();
        process.OutputDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        process.ErrorDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The app did not quit within {timeout.TotalSeconds} s:\n{output}");
        }

        process.WaitForExit();
        lock (output)
        {
            return (process.ExitCode, output.ToString());
        }
    }
}

using System.Diagnostics;

namespace Porthole.Engine.Raylib.Tests;

/// <summary>Runs the X tools the tests drive the display with (xdotool, xmodmap, xclip) on the process's DISPLAY.</summary>
public static class Tool
{
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(20);

    /// <summary>Runs <paramref name="tool"/> to the end, feeding it <paramref name="input"/> when given; fails the test when it fails.</summary>
    public static void Run(string tool, byte[]? input, params string[] args)
    {
        // Output is left alone: xclip stays behind to serve the clipboard and would hold a redirected stream open.
        var start = new ProcessStartInfo(tool) { RedirectStandardInput = input is not null, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        if (input is not null)
        {
            process.StandardInput.BaseStream.Write(input);
            process.StandardInput.Close();
        }

        Assert.True(process.WaitForExit(_timeout), $"{tool} did not finish");
        Assert.True(process.ExitCode == 0, $"{tool} {string.Join(' ', args)} exited with {process.ExitCode}");
    }

    /// <summary>Runs <paramref name="tool"/> with no input.</summary>
    public static void Run(string tool, params string[] args) => Run(tool, null, args);
}

using System.Diagnostics;
using Xunit;

namespace Porthole.SaveFile.Tests;

/// <summary>Starts the crash child (tests/Porthole.SaveFile.CrashChild) in one of its modes, with its standard streams redirected.</summary>
internal static class CrashChildProcess
{
    private static readonly TimeSpan _lineTimeout = TimeSpan.FromSeconds(30);

    public static Process Start(params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Porthole.SaveFile.CrashChild.dll"));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return Process.Start(start)!;
    }

    /// <summary>The child's next line of output; fails the test when none comes in time.</summary>
    public static string ReadLine(Process child)
    {
        var line = child.StandardOutput.ReadLineAsync();
        if (!line.Wait(_lineTimeout))
        {
            child.Kill();
            Assert.Fail($"The child wrote nothing in {_lineTimeout.TotalSeconds} s.");
        }

        return line.Result ?? $"(end of output; standard error: {child.StandardError.ReadToEnd()})";
    }

    /// <summary>Whether a process with <paramref name="pid"/> exists.</summary>
    public static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The id of a process that has ended: one started and waited for.</summary>
    public static int EndedProcessId()
    {
        using var process = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        process.WaitForExit();
        return process.Id;
    }
}

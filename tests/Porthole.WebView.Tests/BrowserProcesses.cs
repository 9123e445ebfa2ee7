using System.Diagnostics;
using System.Globalization;

namespace Porthole.WebView.Tests;

/// <summary>The processes of a browser, found by its profile folder, and signals sent to them as a user's shell would.</summary>
public static class BrowserProcesses
{
    /// <summary>The page renderers of the browser using <paramref name="profileFolder"/> (not its own interface's).</summary>
    public static List<int> Renderers(string profileFolder) =>
        [.. All(profileFolder).Where(p => p.CommandLine.Contains("--type=renderer", StringComparison.Ordinal) && !p.CommandLine.Contains("--top-chrome-webui", StringComparison.Ordinal)).Select(p => p.Id)];

    /// <summary>Every running process whose command line names <paramref name="folder"/>.</summary>
    public static List<(int Id, string CommandLine)> All(string folder)
    {
        var found = new List<(int, string)>();
        foreach (var directory in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(directory), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            {
                continue;
            }

            try
            {
                var commandLine = File.ReadAllText(Path.Combine(directory, "cmdline")).Replace('\0', ' ');
                if (commandLine.Contains(folder, StringComparison.Ordinal))
                {
                    found.Add((id, commandLine));
                }
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }

        return found;
    }

    /// <summary>Sends a signal by name (KILL, STOP, CONT, TERM, INT) to a process.</summary>
    public static void Signal(int processId, string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-" + signal, processId.ToString(CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
        kill.WaitForExit();
    }

    /// <summary>Whether a process of that id is running (and not a zombie).</summary>
    public static bool IsRunning(int processId)
    {
        try
        {
            var status = File.ReadAllText($"/proc/{processId}/stat");
            return !status[(status.LastIndexOf(')') + 2)..].StartsWith('Z');
        }
        catch (IOException)
        {
            return false;
        }
    }
}

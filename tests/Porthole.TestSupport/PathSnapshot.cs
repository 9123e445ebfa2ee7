using System.Diagnostics;
using System.Security.Cryptography;

namespace Porthole.TestSupport;

/// <summary>
/// What a folder holds, entry by entry and all the way down: each name with its kind, owner and mode as the system
/// reports them (read without opening anything, so a FIFO is never waited on), a regular file's contents and a link's
/// target. Two snapshots are equal when nothing in the folder was made, removed, replaced or changed.
/// </summary>
public static class PathSnapshot
{
    /// <summary>One line per entry under <paramref name="folder"/>, in name order.</summary>
    public static IReadOnlyList<string> Of(string folder)
    {
        var entries = Directory.EnumerateFileSystemEntries(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 })
            .Order(StringComparer.Ordinal)
            .ToList();
        if (entries.Count == 0)
        {
            return [];
        }

        var lines = new List<string>();
        foreach (var (entry, status) in entries.Zip(Stat(entries)))
        {
            var detail = status.StartsWith("regular", StringComparison.Ordinal)
                ? Contents(entry)
                : status.StartsWith("symbolic link", StringComparison.Ordinal) ? "-> " + new FileInfo(entry).LinkTarget : string.Empty;
            lines.Add($"{Path.GetRelativePath(folder, entry)}: {status} {detail}");
        }

        return lines;
    }

    /// <summary>What one path is, as stat(1) names its kind ("regular file", "fifo", "symbolic link", ...), with owner and mode.</summary>
    public static string KindOf(string path) => Stat([path])[0];

    private static string Contents(string file)
    {
        try
        {
            return Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file)));
        }
        catch (UnauthorizedAccessException)
        {
            return "(may not be read)";
        }
    }

    private static List<string> Stat(IReadOnlyList<string> paths)
    {
        var start = new ProcessStartInfo("stat") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var arg in (string[])["--format=%F owner %u mode %a", "--"])
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var path in paths)
        {
            start.ArgumentList.Add(path);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return [.. output.Split('\n', StringSplitOptions.RemoveEmptyEntries)];
    }
}

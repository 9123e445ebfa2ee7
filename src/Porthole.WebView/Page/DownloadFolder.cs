using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Porthole.WebView.Page;

/// <summary>
/// Where confirmed downloads go and under what name: the user's download folder, a file name the page cannot
/// turn into a path, a hidden file or a name that replaces another file, and a file that is never executable.
/// </summary>
public static class DownloadFolder
{
    /// <summary>The mode of a saved download: 0644, read and write for the user, read for the others, never executable.</summary>
    public const UnixFileMode SavedFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    /// <summary>The name a download gets when the page's name leaves nothing usable.</summary>
    public const string FallbackName = "download";

    /// <summary>The longest file name written, in UTF-8 bytes (what Linux file systems take).</summary>
    public const int MaxNameBytes = 255;

    /// <summary>The most names tried before a save gives up: " (1)" up to this number.</summary>
    public const int MaxNumberedNames = 1000;

    private static readonly TimeSpan _lookupTimeout = TimeSpan.FromSeconds(2);

    /// <summary>
    /// The user's download folder: what <c>xdg-user-dir DOWNLOAD</c> answers, unless it answers nothing, a
    /// relative path or the home folder itself (its answer when no download folder is set), else <c>~/Downloads</c>.
    /// </summary>
    public static string Find()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var answer = AskXdgUserDir();
        return Pick(answer, home);
    }

    /// <summary>The folder <see cref="Find"/> picks from <c>xdg-user-dir</c>'s answer (null when it did not run) and the home folder.</summary>
    internal static string Pick(string? xdgAnswer, string home)
    {
        var answer = xdgAnswer?.Trim();
        if (!string.IsNullOrEmpty(answer) && Path.IsPathFullyQualified(answer)
            && !string.Equals(Path.TrimEndingDirectorySeparator(answer), Path.TrimEndingDirectorySeparator(home), StringComparison.Ordinal))
        {
            return answer;
        }

        return Path.Combine(home, "Downloads");
    }

    /// <summary>
    /// A file name for what the page suggested: path separators, control and direction-changing characters
    /// become nothing or "_", leading dots and spaces and trailing dots and spaces go, and a name too long is cut
    /// with its extension kept; a name with nothing left is <see cref="FallbackName"/>.
    /// </summary>
    public static string SafeName(string? suggested)
    {
        var text = new StringBuilder();
        foreach (var rune in (suggested ?? string.Empty).EnumerateRunes())
        {
            if (rune.Value is '/' or '\\')
            {
                text.Append('_');
            }
            else if (!Hidden(rune))
            {
                text.Append(rune.ToString());
            }
        }

        var name = text.ToString().TrimStart('.', ' ', '\t').TrimEnd('.', ' ', '\t');
        if (name.Length == 0)
        {
            return FallbackName;
        }

        return Cut(name, MaxNameBytes);
    }

    /// <summary>
    /// Copies <paramref name="source"/> into <paramref name="folder"/> as <paramref name="name"/>, or as
    /// "name (1).ext", "name (2).ext", ... when that is taken: the new file is created exclusively (an existing
    /// file, or a link of that name, is never written through) with <see cref="SavedFileMode"/>. Gives the path written.
    /// </summary>
    public static string SaveCopy(string source, string folder, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(source);
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Directory.CreateDirectory(folder);
        using var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read);
        for (var number = 0; number <= MaxNumberedNames; number++)
        {
            var path = Path.Combine(folder, Numbered(name, number));
            FileStream output;
            try
            {
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
                if (!OperatingSystem.IsWindows())
                {
                    options.UnixCreateMode = SavedFileMode;
                }

                output = new FileStream(path, options);
            }
            catch (IOException) when (File.Exists(path) || Directory.Exists(path) || IsLink(path))
            {
                continue;
            }

            try
            {
                using (output)
                {
                    input.CopyTo(output);
                }

                return path;
            }
            catch
            {
                File.Delete(path);
                throw;
            }
        }

        throw new IOException($"every name from '{name}' to '{Numbered(name, MaxNumberedNames)}' is taken in {folder}");
    }

    /// <summary><paramref name="name"/> with " (n)" before its extension (a double one such as .tar.gz stays whole); n = 0 is the name itself.</summary>
    internal static string Numbered(string name, int number)
    {
        if (number == 0)
        {
            return name;
        }

        var (stem, extension) = Split(name);
        var suffix = string.Create(CultureInfo.InvariantCulture, $" ({number})");
        var room = MaxNameBytes - Encoding.UTF8.GetByteCount(extension) - suffix.Length;
        return PageCommands.Truncate(stem, Math.Max(1, room)) + suffix + extension;
    }

    private static (string Stem, string Extension) Split(string name)
    {
        var dot = name.LastIndexOf('.');
        if (dot <= 0)
        {
            return (name, string.Empty);
        }

        // A compressed archive keeps its two parts together: "a (1).tar.gz", not "a.tar (1).gz".
        var before = name.LastIndexOf('.', dot - 1);
        if (before > 0 && name.AsSpan(before, dot - before).Equals(".tar", StringComparison.OrdinalIgnoreCase))
        {
            dot = before;
        }

        return (name[..dot], name[dot..]);
    }

    /// <summary><paramref name="name"/> cut to <paramref name="maxBytes"/> of UTF-8, its extension kept when the extension is short.</summary>
    private static string Cut(string name, int maxBytes)
    {
        if (Encoding.UTF8.GetByteCount(name) <= maxBytes)
        {
            return name;
        }

        var (stem, extension) = Split(name);
        var extensionBytes = Encoding.UTF8.GetByteCount(extension);
        return extensionBytes > maxBytes / 2 ? PageCommands.Truncate(name, maxBytes) : PageCommands.Truncate(stem, maxBytes - extensionBytes) + extension;
    }

    /// <summary>Characters that show nothing or change how the rest of the name reads: controls, and marks that turn the direction of text.</summary>
    private static bool Hidden(Rune rune) =>
        Rune.IsControl(rune)
        || Rune.GetUnicodeCategory(rune) is UnicodeCategory.Format or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static string? AskXdgUserDir()
    {
        try
        {
            var start = new ProcessStartInfo("xdg-user-dir")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("DOWNLOAD");
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(_lookupTimeout))
            {
                process.Kill();
                return null;
            }

            return process.ExitCode == 0 && output.Wait(_lookupTimeout) ? output.Result : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No xdg-user-dir: the usual folder.
            return null;
        }
    }
}

using System.Diagnostics;
using System.Text;

namespace Porthole.Desktop;

/// <summary>
/// The app's place in the desktop's applications menu: a desktop entry that starts this build, and its icon in the
/// hicolor theme, both under the user's XDG data folder ($XDG_DATA_HOME, else ~/.local/share). Each file is written
/// beside its place and renamed over it, so a menu never reads half a file and a link at the place is replaced, not
/// followed.
/// </summary>
internal static class DesktopEntry
{
    /// <summary>The desktop entry's file name, which is also the app's id on the desktop.</summary>
    public const string FileName = "porthole.desktop";

    /// <summary>The icon's name in the icon theme.</summary>
    public const string IconName = "porthole";

    /// <summary>The window's X class, which lets the desktop match the window to its entry.</summary>
    public const string WindowClass = "Porthole";

    /// <summary>The icon files in the app's assets and the hicolor size folder each goes to.</summary>
    private static readonly (string Asset, string SizeFolder)[] _icons =
    [
        ("porthole-256.png", "256x256"),
        ("porthole-48.png", "48x48"),
        ("porthole.svg", "scalable"),
    ];

    /// <summary>The folder of the icon assets beside the app.</summary>
    public static string IconAssetsFolder => Path.Combine(AppContext.BaseDirectory, "Assets", "Icons");

    /// <summary>The PNG the window shows as its icon.</summary>
    public static string WindowIconPath => Path.Combine(IconAssetsFolder, "porthole-256.png");

    /// <summary>The user's XDG data folder in <paramref name="environment"/>: $XDG_DATA_HOME when absolute, else ~/.local/share.</summary>
    public static string DataHome(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var configured = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(configured) && Path.IsPathRooted(configured))
        {
            return configured;
        }

        var home = environment("HOME");
        return Path.Combine(string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home, ".local", "share");
    }

    /// <summary>Every file the entry puts under <paramref name="dataHome"/>.</summary>
    public static IEnumerable<string> InstalledFiles(string dataHome)
    {
        yield return Path.Combine(dataHome, "applications", FileName);
        foreach (var (asset, size) in _icons)
        {
            yield return IconPlace(dataHome, size, asset);
        }
    }

    /// <summary>The desktop entry's text for a launch by <paramref name="command"/> (the program, then its arguments).</summary>
    public static string Text(IReadOnlyList<string> command)
    {
        ArgumentNullException.ThrowIfNull(command);
        var exec = string.Join(' ', command.Select(QuoteExecArgument));
        var text = new StringBuilder()
            .Append("[Desktop Entry]\n")
            .Append("Type=Application\n")
            .Append("Version=1.4\n")
            .Append("Name=Porthole\n")
            .Append("Comment=The app's web page in a desktop window, with native panels around it\n")
            .Append("Exec=").Append(EscapeValue(exec)).Append('\n')
            .Append("Icon=").Append(IconName).Append('\n')
            .Append("Terminal=false\n")
            .Append("Categories=Game;\n")
            .Append("StartupNotify=true\n")
            .Append("StartupWMClass=").Append(WindowClass).Append('\n');
        return text.ToString();
    }

    /// <summary>How this build is started: its own executable when it has one, else the runtime with its assembly.</summary>
    public static IReadOnlyList<string> LaunchCommand()
    {
        var host = Path.Combine(AppContext.BaseDirectory, "Porthole");
        if (File.Exists(host))
        {
            return [host];
        }

        var dotnet = Environment.ProcessPath is { } process && Path.GetFileNameWithoutExtension(process) == "dotnet" ? process : "dotnet";
        return [dotnet, Path.Combine(AppContext.BaseDirectory, "Porthole.dll")];
    }

    /// <summary>Writes the entry and icons under <paramref name="dataHome"/>; returns the files written.</summary>
    /// <exception cref="IOException">A file could not be written; what was there before stays.</exception>
    public static IReadOnlyList<string> Install(string dataHome, IReadOnlyList<string> command)
    {
        var written = new List<string>();
        foreach (var (asset, size) in _icons)
        {
            var place = IconPlace(dataHome, size, asset);
            Replace(place, File.ReadAllBytes(Path.Combine(IconAssetsFolder, asset)));
            written.Add(place);
        }

        // The entry last: a menu that finds it finds its icon too.
        var entry = Path.Combine(dataHome, "applications", FileName);
        Replace(entry, Encoding.UTF8.GetBytes(Text(command)));
        written.Add(entry);
        RefreshMenus(Path.GetDirectoryName(entry)!);
        return written;
    }

    /// <summary>Removes what <see cref="Install"/> wrote under <paramref name="dataHome"/>; returns the files removed.</summary>
    public static IReadOnlyList<string> Uninstall(string dataHome)
    {
        var removed = new List<string>();
        foreach (var file in InstalledFiles(dataHome))
        {
            if (File.Exists(file) || Porthole.Files.OwnFile.Status(file).Kind == Porthole.Files.PathKind.SymbolicLink)
            {
                File.Delete(file);
                removed.Add(file);
            }
        }

        RefreshMenus(Path.Combine(dataHome, "applications"));
        return removed;
    }

    /// <summary>
    /// One Exec argument as the desktop entry format reads it: quoted when it holds anything but plain characters,
    /// with the reserved ones inside escaped, and "%" doubled so it is no field code.
    /// </summary>
    internal static string QuoteExecArgument(string argument)
    {
        var plain = argument.Length > 0 && argument.All(c => char.IsAsciiLetterOrDigit(c) || c is '/' or '.' or '-' or '_' or '+' or ',' or ':' or '=' or '@');
        if (plain)
        {
            return argument;
        }

        var quoted = new StringBuilder("\"");
        foreach (var c in argument)
        {
            if (c is '"' or '`' or '$' or '\\')
            {
                quoted.Append('\\');
            }

            quoted.Append(c == '%' ? "%%" : c.ToString());
        }

        return quoted.Append('"').ToString();
    }

    /// <summary>A string value of the format: backslashes doubled, and no line break can end the key's line.</summary>
    private static string EscapeValue(string value) =>
        value.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal).Replace("\r", "\\r", StringComparison.Ordinal).Replace("\t", "\\t", StringComparison.Ordinal);

    private static string IconPlace(string dataHome, string size, string asset) =>
        Path.Combine(dataHome, "icons", "hicolor", size, "apps", IconName + Path.GetExtension(asset));

    private static void Replace(string path, byte[] bytes)
    {
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    // The menus of most desktops watch the folder; this refreshes the cache of those that keep one.
    private static void RefreshMenus(string applicationsFolder)
    {
        try
        {
            var start = new ProcessStartInfo("update-desktop-database") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            start.ArgumentList.Add("-q");
            start.ArgumentList.Add(applicationsFolder);
            using var process = Process.Start(start);
            process?.WaitForExit(5000);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Not installed: nothing keeps a cache to refresh.
        }
    }
}

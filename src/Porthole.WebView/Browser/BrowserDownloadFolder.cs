using Porthole.Files;

namespace Porthole.WebView.Browser;

/// <summary>
/// The browser's own download folder, inside its private folder. The browser writes a download's first bytes to
/// a hidden file in its default download folder before it hears whether the download may go ahead, even one it
/// then refuses; that folder is the user's <c>xdg-user-dir DOWNLOAD</c> unless its XDG settings say otherwise. The
/// browser is given settings of its own (<c>XDG_CONFIG_HOME</c> with a <c>user-dirs.dirs</c>) that name this folder,
/// so nothing of a download reaches the user's folders until the user keeps it. The user's font settings are
/// linked in, so pages look as before.
/// </summary>
internal static class BrowserDownloadFolder
{
    /// <summary>The folder's name inside the private folder.</summary>
    public const string FolderName = "downloads";

    /// <summary>The name of the browser's settings folder inside the private folder.</summary>
    public const string SettingsFolderName = "xdg-config";

    /// <summary>The download folder of the browser whose private folder is <paramref name="privateFolder"/>.</summary>
    public static string PathIn(string privateFolder) => Path.Combine(privateFolder, FolderName);

    /// <summary>
    /// Makes the download folder and the settings naming it in <paramref name="privateFolder"/>, and points the
    /// browser's <paramref name="environment"/> at those settings.
    /// </summary>
    public static void Prepare(string privateFolder, IDictionary<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var downloads = PathIn(privateFolder);
        var settings = Path.Combine(privateFolder, SettingsFolderName);
        PrivateFolder.Create(downloads);
        PrivateFolder.Create(settings);
        File.WriteAllText(Path.Combine(settings, "user-dirs.dirs"), $"XDG_DOWNLOAD_DIR=\"{Quoted(downloads)}\"\n");
        LinkFontSettings(settings);
        environment["XDG_CONFIG_HOME"] = settings;
    }

    /// <summary>A path as <c>user-dirs.dirs</c> reads it between double quotes.</summary>
    internal static string Quoted(string path) => path.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal);

    private static void LinkFontSettings(string settings)
    {
        var userSettings = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } configured && Path.IsPathFullyQualified(configured)
            ? configured
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        var fonts = Path.Combine(userSettings, "fontconfig");
        if (!Directory.Exists(fonts))
        {
            return;
        }

        try
        {
            Directory.CreateSymbolicLink(Path.Combine(settings, "fontconfig"), fonts);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Without them the browser uses the system's font settings.
        }
    }
}

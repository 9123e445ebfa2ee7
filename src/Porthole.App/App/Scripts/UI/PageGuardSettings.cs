using Porthole.WebView;
using Porthole.WebView.Page;

namespace App;

/// <summary>The checks and readings of the web settings that say what the page may do only with the user.</summary>
public static class PageGuardSettings
{
    /// <summary>Each permission a setting can grant, by the name the settings give it.</summary>
    public static IReadOnlyDictionary<string, PagePermissions> PermissionNames { get; } = new Dictionary<string, PagePermissions>(StringComparer.OrdinalIgnoreCase)
    {
        ["notifications"] = PagePermissions.Notifications,
        ["geolocation"] = PagePermissions.Geolocation,
        ["camera"] = PagePermissions.Camera,
        ["microphone"] = PagePermissions.Microphone,
        ["clipboard-read"] = PagePermissions.ClipboardRead,
    };

    /// <summary>A list of permission names, each one of <see cref="PermissionNames"/>.</summary>
    public static string? Permissions(IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var unknown = names.FirstOrDefault(n => !PermissionNames.ContainsKey(n.Trim()));
        return unknown is null ? null : $"'{unknown}' is not a permission the page can be granted ({string.Join(", ", PermissionNames.Keys)})";
    }

    /// <summary>Empty, or an absolute folder path.</summary>
    public static string? FolderOrEmpty(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return value.Length == 0 || Path.IsPathFullyQualified(value) ? null : $"must be an absolute folder path, or empty for the user's download folder, got '{value}'";
    }

    /// <summary>The permissions <paramref name="names"/> grant.</summary>
    public static PagePermissions ToPermissions(IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var granted = PagePermissions.None;
        foreach (var name in names)
        {
            granted |= PermissionNames.TryGetValue(name.Trim(), out var permission) ? permission : PagePermissions.None;
        }

        return granted;
    }

    /// <summary><paramref name="options"/> with the limits of <paramref name="settings"/> on dialogs, downloads and permissions.</summary>
    public static WebViewOptions Apply(WebViewOptions options, WebSettings settings)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(settings);
        return options with
        {
            MaxDialogsPerMinute = settings.MaxJavaScriptDialogsPerMinute,
            DownloadGestureSeconds = settings.DownloadGestureSeconds,
            MaxDownloadBytes = settings.MaxDownloadMegabytes * 1024L * 1024,
            DownloadFolder = settings.DownloadFolder.Length == 0 ? null : settings.DownloadFolder,
            GrantedPermissions = ToPermissions(settings.GrantedPermissions),
        };
    }
}

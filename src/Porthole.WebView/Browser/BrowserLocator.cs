namespace Porthole.WebView.Browser;

/// <summary>Finds the Chromium binary: the configured path, else the known install paths, else the PATH.</summary>
public static class BrowserLocator
{
    /// <summary>Install paths tried in order when no path is configured; the first is Debian's real binary behind its wrapper script.</summary>
    public static IReadOnlyList<string> KnownPaths { get; } =
    [
        "/usr/lib/chromium/chromium",
        "/usr/lib/chromium-browser/chromium-browser",
        "/opt/google/chrome/chrome",
        "/snap/bin/chromium",
    ];

    /// <summary>Program names looked for on the PATH, in order.</summary>
    public static IReadOnlyList<string> PathNames { get; } = ["chromium", "chromium-browser", "google-chrome", "google-chrome-stable"];

    /// <summary>The browser to run, or null when none is found; a configured path that does not exist gives null.</summary>
    public static string? Find(string? configuredPath, string? pathVariable)
    {
        if (!string.IsNullOrWhiteSpace(configuredPath))
        {
            return File.Exists(configuredPath) ? configuredPath : null;
        }

        foreach (var path in KnownPaths)
        {
            if (File.Exists(path))
            {
                return path;
            }
        }

        foreach (var folder in (pathVariable ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var name in PathNames)
            {
                var candidate = Path.Combine(folder, name);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }
}

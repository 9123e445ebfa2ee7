using System.Diagnostics;

namespace Porthole.Desktop.Tests;

/// <summary>
/// Runs the built app with no display at all, for what it answers before opening a window: help, version,
/// the printed settings, and every command-line and settings error. Had the app gone on to open its window,
/// it could not have. The child sees no PORTHOLE_ variable of the caller's, and a private user settings folder.
/// </summary>
internal sealed class AppWithoutDisplay : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("porthole-nodisplay-").FullName;

    /// <summary>The private home of the runs: its config, data and state folders are the app's XDG folders.</summary>
    public string Home => _home;

    /// <summary>The user settings file the app reads (it does not exist until a test writes it).</summary>
    public string UserFile => Path.Combine(_home, "config", "porthole", "settings.json");

    public (int ExitCode, string Output, string Errors) Run(IEnumerable<string> args, IEnumerable<KeyValuePair<string, string>>? environment = null)
    {
        var start = DesktopApp.StartInfo(args);

        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("PORTHOLE_", StringComparison.OrdinalIgnoreCase)).ToList())
        {
            start.Environment.Remove(name);
        }

        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(_home, "config");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_home, "data");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(_home, "state");
        foreach (var (name, value) in environment ?? [])
        {
            start.Environment[name] = value;
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The app did not quit within 30 s: it should have answered before opening a window.\n{output.Result}{errors.Result}");
        }

        return (process.ExitCode, output.Result, errors.Result);
    }

    public void Dispose() => Directory.Delete(_home, recursive: true);
}

using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Porthole.Engine.Raylib;

/// <summary>
/// Keeps the desktop's screen saver off while the sleep mode is <see cref="SleepMode.NeverSleep"/>, the
/// freedesktop way: <c>xdg-screensaver suspend</c> with the window's X id, and <c>resume</c> to give it back.
/// Does nothing, after one info line, where the tool is not installed.
/// </summary>
internal sealed class ScreenSaverInhibitor : IDisposable
{
    private const string ToolName = "xdg-screensaver";

    private readonly EngineLog _log;
    private readonly Func<ulong?> _findWindow;
    private string? _tool;
    private bool _lookedForTool;
    private ulong? _suspendedWindow;

    /// <summary>Creates an inhibitor that asks <paramref name="findWindow"/> for the X window id when it needs it.</summary>
    public ScreenSaverInhibitor(EngineLog log, Func<ulong?> findWindow)
    {
        _log = log;
        _findWindow = findWindow;
    }

    /// <summary>Whether the screen saver is suspended now.</summary>
    public bool IsSuspended => _suspendedWindow is not null;

    /// <summary>Suspends the screen saver for <see cref="SleepMode.NeverSleep"/> and resumes it otherwise.</summary>
    public void Apply(SleepMode mode)
    {
        if (mode == SleepMode.NeverSleep)
        {
            Suspend();
        }
        else
        {
            Resume();
        }
    }

    /// <summary>
    /// Lets go of the window. Nothing is run: the suspend helper watches the window and lets the screen saver
    /// resume by itself once the window is gone, and a resume aimed at a closing window only fails.
    /// </summary>
    public void Dispose() => _suspendedWindow = null;

    private void Suspend()
    {
        if (_suspendedWindow is not null || FindTool() is not { } tool)
        {
            return;
        }

        if (_findWindow() is not { } window)
        {
            _log.Warning("Could not find the window's X id; the screen saver stays on.");
            return;
        }

        if (Start(tool, "suspend", window))
        {
            _suspendedWindow = window;
            _log.Info(string.Create(CultureInfo.InvariantCulture, $"Screen saver suspended for window 0x{window:x}."));
        }
    }

    private void Resume()
    {
        if (_suspendedWindow is not { } window || _tool is null)
        {
            return;
        }

        _suspendedWindow = null;
        if (Start(_tool, "resume", window))
        {
            _log.Info(string.Create(CultureInfo.InvariantCulture, $"Screen saver resumed for window 0x{window:x}."));
        }
    }

    private string? FindTool()
    {
        if (_lookedForTool)
        {
            return _tool;
        }

        _lookedForTool = true;
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, ToolName);
            if (File.Exists(candidate))
            {
                _tool = candidate;
                return _tool;
            }
        }

        _log.Info($"{ToolName} is not installed, so the screen saver cannot be held off while the app asks the screen never to sleep.");
        return null;
    }

    private bool Start(string tool, string verb, ulong window)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false };
        start.ArgumentList.Add(verb);
        start.ArgumentList.Add(string.Create(CultureInfo.InvariantCulture, $"0x{window:x}"));
        try
        {
            // Not waited for: "suspend" leaves a helper running that watches the window.
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warning($"Could not run {ToolName} {verb}: {ex.Message}");
            return false;
        }
    }
}

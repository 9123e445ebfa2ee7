using System.Diagnostics;

namespace Porthole.Bench;

/// <summary>
/// The X display a bench command with a window works on: the one DISPLAY names, or else an Xvfb of its own,
/// started here and stopped on dispose. Child processes started afterwards see it in their DISPLAY.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process? _xvfb;

    private PrivateDisplay(string name, Process? xvfb)
    {
        Name = name;
        _xvfb = xvfb;
    }

    /// <summary>The display's name, such as ":99".</summary>
    public string Name { get; }

    /// <summary>Whether this is an Xvfb started here.</summary>
    public bool IsPrivate => _xvfb is not null;

    /// <summary>The display DISPLAY names, or a new 1920x1080 Xvfb when it is not set.</summary>
    public static PrivateDisplay Open()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display)
        {
            return new PrivateDisplay(display, null);
        }

        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in (string[])["-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp"])
        {
            start.ArgumentList.Add(arg);
        }

        Process xvfb;
        try
        {
            xvfb = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"DISPLAY is not set and Xvfb cannot be started ({e.Message}); apt-get install xvfb", e);
        }

        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();

        // With -displayfd the server writes its display number once it accepts connections.
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || line.Result is not { Length: > 0 } number)
        {
            xvfb.Kill();
            xvfb.Dispose();
            throw new InvalidOperationException("Xvfb did not report its display within 15 s");
        }

        var name = ":" + number.Trim();
        Environment.SetEnvironmentVariable("DISPLAY", name);
        return new PrivateDisplay(name, xvfb);
    }

    public void Dispose()
    {
        if (_xvfb is null)
        {
            return;
        }

        Environment.SetEnvironmentVariable("DISPLAY", null);
        if (!_xvfb.HasExited)
        {
            _xvfb.Kill();
            _ = _xvfb.WaitForExit(TimeSpan.FromSeconds(5));
        }

        _xvfb.Dispose();
    }
}

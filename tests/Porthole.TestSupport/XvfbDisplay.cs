using System.Diagnostics;

namespace Porthole.TestSupport;

/// <summary>A private X display for window tests: a fresh Xvfb, or the caller's display when one is set.</summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process? _xvfb;

    public XvfbDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }

        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(arg);
        }

        try
        {
            _xvfb = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException("No DISPLAY is set and Xvfb is not installed (apt-get install xvfb).", ex);
        }

        // With -displayfd Xvfb picks a free display number and writes it once it is ready.
        var number = _xvfb.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
        {
            throw new InvalidOperationException($"Xvfb did not start: {_xvfb.StandardError.ReadToEnd()}");
        }

        Display = ":" + number.Trim();
    }

    public string Display { get; }

    public void Dispose()
    {
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit();
        }

        _xvfb?.Dispose();
    }
}

using System.Diagnostics;
using System.Text;
using Xunit;

namespace Porthole.Desktop.Tests;

/// <summary>
/// The desktop app running in a window on a test display, used as a person would: the test waits for what the
/// app writes, moves and clicks the real pointer with xdotool, and photographs the window with ImageMagick.
/// The save file and the host's record live in the given folder, so several sessions can follow each other.
/// </summary>
internal sealed class DesktopSession : IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly string _display;
    private string? _window;

    public DesktopSession(string display, string stateFolder, params string[] args)
    {
        _display = display;
        var start = DesktopApp.StartInfo(args);

        start.Environment["DISPLAY"] = display;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(stateFolder, "data");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(stateFolder, "state");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(stateFolder, "config");
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Waits until the app has written <paramref name="text"/>; fails with its output after the timeout.</summary>
    public void WaitFor(string text)
    {
        var deadline = DateTime.UtcNow + Timeout;
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            if (DateTime.UtcNow > deadline || _process.HasExited)
            {
                Assert.Fail($"The app never wrote \"{text}\"{(_process.HasExited ? $" (it exited with {_process.ExitCode})" : string.Empty)}:\n{Output}");
            }

            Thread.Sleep(50);
        }
    }

    /// <summary>Clicks the left button at a point of the window, in pixels from its top-left corner.</summary>
    public void Click(int x, int y)
    {
        var window = Window();
        Run("xdotool", "mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(150);

        // Held over a few frames: the window reads the button once a frame, so a press and release between two
        // frames would never be seen.
        Run("xdotool", "mousedown", "1");
        Thread.Sleep(120);
        Run("xdotool", "mouseup", "1");
        Thread.Sleep(150);
    }

    /// <summary>Writes what the window shows now to <paramref name="png"/>.</summary>
    public void Photograph(string png) => Run("import", "-display", _display, "-window", Window(), png);

    /// <summary>Waits for the app to quit by itself and gives its exit code.</summary>
    public int WaitForExit()
    {
        if (!_process.WaitForExit(Timeout))
        {
            Assert.Fail($"The app did not quit:\n{Output}");
        }

        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            // SIGTERM first, so the browser and the page server are shut down as in a normal stop.
            Run("kill", "-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (!_process.WaitForExit(TimeSpan.FromSeconds(10)))
            {
                _process.Kill(entireProcessTree: true);
            }
        }

        _process.Dispose();
    }

    private string Window() => _window ??= Run("xdotool", "search", "--sync", "--onlyvisible", "--name", "^Porthole$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();

    private string Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = _display;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            process.Kill();
            Assert.Fail($"{tool} {string.Join(' ', args)} did not finish.");
        }

        Assert.True(process.ExitCode == 0, $"{tool} {string.Join(' ', args)} failed: {stderr.Result}");
        return stdout.Result;
    }

    private void Append(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (_output)
        {
            _output.AppendLine(line);
        }
    }
}

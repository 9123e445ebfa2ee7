using System.Diagnostics;
using System.Globalization;
using System.Text;
using StbImageSharp;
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
    private readonly string _stateFolder;
    private readonly long _logFileStart;
    private string? _window;

    public DesktopSession(string display, string stateFolder, params string[] args)
    {
        _display = display;
        _stateFolder = stateFolder;

        // Earlier sessions in the same folder wrote to the same log file: only what this one writes counts.
        _logFileStart = File.Exists(LogFile) ? new FileInfo(LogFile).Length : 0;
        var start = DesktopApp.StartInfo(args);

        start.Environment["DISPLAY"] = display;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(stateFolder, "data");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(stateFolder, "state");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(stateFolder, "config");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(stateFolder, "cache");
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

    /// <summary>The app window's X id, as xdotool prints it.</summary>
    public string WindowId => Window();

    /// <summary>Waits until the app has written <paramref name="text"/> (after <paramref name="from"/> characters of its output); fails with its output after the timeout.</summary>
    public void WaitFor(string text, int from = 0)
    {
        var deadline = DateTime.UtcNow + Timeout;
        while (Output.IndexOf(text, Math.Min(from, Output.Length), StringComparison.Ordinal) < 0)
        {
            if (DateTime.UtcNow > deadline || _process.HasExited)
            {
                Assert.Fail($"The app never wrote \"{text}\"{(_process.HasExited ? $" (it exited with {_process.ExitCode})" : string.Empty)}:\n{Output}");
            }

            Thread.Sleep(50);
        }
    }

    private string LogFile => Path.Combine(_stateFolder, "state", "Porthole", "porthole.log");

    /// <summary>Waits until this session has written <paramref name="text"/> to the app's log file (which keeps the traces the terminal does not show).</summary>
    public void WaitForLogFile(string text)
    {
        var deadline = DateTime.UtcNow + Timeout;
        while (true)
        {
            try
            {
                using var stream = new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                stream.Seek(Math.Min(_logFileStart, stream.Length), SeekOrigin.Begin);
                using var reader = new StreamReader(stream);
                if (reader.ReadToEnd().Contains(text, StringComparison.Ordinal))
                {
                    return;
                }
            }
            catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
            {
                // Not written yet.
            }

            if (DateTime.UtcNow > deadline || _process.HasExited)
            {
                Assert.Fail($"The app's log file never held \"{text}\":\n{Output}");
            }

            Thread.Sleep(50);
        }
    }

    /// <summary>Moves the pointer to a point of the window, in pixels from its top-left corner.</summary>
    public void MoveTo(int x, int y) =>
        Run("xdotool", "mousemove", "--window", Window(), x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Clicks <paramref name="button"/> at a point of the window as a person does: a plain quick click (press and release
    /// at once), <paramref name="count"/> times in a row 40 ms apart, so 2 is a double click.
    /// </summary>
    public void Click(int x, int y, int button = 1, int count = 1)
    {
        MoveTo(x, y);
        Run("xdotool", "click", "--repeat", count.ToString(CultureInfo.InvariantCulture), "--delay", "40", button.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Presses keys as xdotool names them ("ctrl+a", "Tab", "shift+Left"), one after another.</summary>
    public void Keys(params string[] keys) => Run("xdotool", ["key", "--delay", "30", .. keys]);

    /// <summary>Types <paramref name="text"/> key by key.</summary>
    public void Type(string text) => Run("xdotool", "type", "--delay", "30", text);

    /// <summary>Runs an X tool against the session's display and gives what it printed.</summary>
    public string Tool(string tool, params string[] args) => Run(tool, args);

    /// <summary>Feeds <paramref name="input"/> to an X tool's standard input (xclip, say) and waits for it to finish.</summary>
    public void ToolWithInput(string tool, string input, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardInput = true, RedirectStandardOutput = false, RedirectStandardError = false, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = _display;
        using var process = Process.Start(start)!;
        process.StandardInput.Write(input);
        process.StandardInput.Close();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(20)), $"{tool} did not finish");
    }

    /// <summary>Resizes the window's content to <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public void Resize(int width, int height) =>
        Run("xdotool", "windowsize", Window(), width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));

    /// <summary>The window's content size, as the X server has it.</summary>
    public (int Width, int Height) Size()
    {
        var lines = Run("xdotool", "getwindowgeometry", "--shell", Window()).Split('\n');
        int Read(string name) => int.Parse(lines.Single(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..].Trim(), CultureInfo.InvariantCulture);
        return (Read("WIDTH"), Read("HEIGHT"));
    }

    /// <summary>Photographs the window until <paramref name="condition"/> holds for the picture, and gives that picture's file; fails after the timeout.</summary>
    public string WaitForPicture(string png, Func<ImageResult, bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Timeout;
        while (true)
        {
            try
            {
                Photograph(png);
                if (condition(ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue)))
                {
                    return png;
                }
            }
            catch (Exception ex) when (ex is IOException or InvalidOperationException or ArgumentException)
            {
                // The window is still being mapped: the next picture will tell.
            }

            if (DateTime.UtcNow > deadline || _process.HasExited)
            {
                Assert.Fail($"The window never showed {what}:\n{Output}");
            }

            Thread.Sleep(100);
        }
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

    /// <summary>Kills the app and every process it started at once, as a crash or a lost session does.</summary>
    public void Crash()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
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

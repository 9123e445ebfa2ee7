/*
 * Starts the window harness as a separate process on a private X display, has it save a
 * screenshot, and judges the result by counting pixels of known colours. Run launches the harness
 * and collects its output, and Count measures a colour inside a rectangle. Page and screenshot
 * live in a temporary directory that Dispose deletes after each test.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;
using Porthole.TestSupport;
using StbImageSharp;

namespace Porthole.WebView.Tests;

/// <summary>The web view in a real Raylib window under a private X display, with a native label drawn over the page.</summary>
public sealed class WindowTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>, IDisposable
{
    /// <summary>
    /// The box moves 250 pixels a second and wraps at the window width less its own 200, so in a
    /// 1280 pixel window its left edge stays below 1080 and the whole box is visible in any frame.
    /// </summary>
    private const string AnimatedPage = """
        <html><body style="margin:0;background:#1e64c8;overflow:hidden">
        <div id="box" style="position:absolute;top:100px;left:0;width:200px;height:200px;background:#20c040"></div>
        <script>
          window.pageFrames = 0;
          const box = document.getElementById('box');
          const tick = (t) => { window.pageFrames++; box.style.left = ((t / 4) % (innerWidth - 200)) + 'px'; requestAnimationFrame(tick); };
          requestAnimationFrame(tick);
        </script></body></html>
        """;

    private readonly string _dir = Directory.CreateTempSubdirectory("porthole-webview-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_window_shows_an_animated_page_with_a_native_label_over_it()
    {
        var page = Path.Combine(_dir, "animated.html");
        File.WriteAllText(page, AnimatedPage);
        var png = Path.Combine(_dir, "window.png");

        var (exitCode, output) = Run("--url", new Uri(page).AbsoluteUri, "--frames", "30", "--screenshot", png);

        Assert.True(exitCode == 0, output);
        Assert.DoesNotContain("ERROR", output, StringComparison.Ordinal);
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // The page's blue fills the window, its green box is somewhere in its band, the yellow label is near the bottom.
        Assert.True(Count(image, 0, 1280, 0, 720, (0x1e, 0x64, 0xc8)) > 600_000, "page background");
        // The whole box is 200 x 200 = 40,000 pixels; the lower limit leaves room for blended
        // edges. Its column is left open because it depends on when the screenshot was taken.
        Assert.True(Count(image, 0, 1280, 100, 300, (0x20, 0xc0, 0x40)) > 30_000, "animated box");
        // The box ends at row 300, so none of it may appear here. A page drawn upside down would
        // put it in rows 420 to 620 and fail.
        Assert.Equal(0, Count(image, 0, 1280, 320, 520, (0x20, 0xc0, 0x40)));
        Assert.True(Count(image, 0, 1280, 540, 680, (0xff, 0xd9, 0x00)) > 5_000, "native label");
    }

    /// <summary>
    /// Counts pixels with every channel less than 24 from the colour. The upper bounds x1 and y1
    /// are exclusive.
    /// </summary>
    private static int Count(ImageResult image, int x0, int x1, int y0, int y1, (int R, int G, int B) colour)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                // Three bytes per pixel, matching the RGB format the image was decoded to.
                var i = ((y * image.Width) + x) * 3;
                if (Math.Abs(image.Data[i] - colour.R) < 24 && Math.Abs(image.Data[i + 1] - colour.G) < 24 && Math.Abs(image.Data[i + 2] - colour.B) < 24)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private (int ExitCode, string Output) Run(params string[] args)
    {
        // The path is read from this assembly's metadata; Single throws if the key is missing or
        // given twice.
        var harness = typeof(WindowTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "WindowHarnessPath").Value!;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(harness);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = display.Display;
        using var process = Process.Start(start)!;
        var output = new StringBuilder();
        // The two streams raise their events on other threads and StringBuilder is not
        // thread-safe, hence the shared lock.
        process.OutputDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        process.ErrorDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        // Both streams are drained while the process runs; otherwise a full pipe could block the
        // child and it would never exit.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            // Takes down the processes the harness started as well, so they do not outlive the
            // test.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The window did not quit:\n{output}");
        }

        // The wait with a time limit can return before the last output events are handled; this
        // overload also waits for those, so the text returned is complete.
        process.WaitForExit();
        lock (output)
        {
            return (process.ExitCode, output.ToString());
        }
    }
}

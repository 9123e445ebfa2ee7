using StbImageSharp;
using Xunit;

namespace Porthole.Desktop.Tests;

public sealed class WindowTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>, IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("porthole-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void App_runs_thirty_frames_and_writes_a_screenshot_of_the_starting_screen()
    {
        var png = Path.Combine(_dir, "start.png");

        var (exitCode, output) = DesktopApp.Run(display.Display, TimeSpan.FromSeconds(90), "--frames", "30", "--screenshot", png);

        Assert.True(exitCode == 0, output);
        Assert.Contains("Stopped after 30 frames.", output, StringComparison.Ordinal);
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // The starting screen is a dark background with light text in the middle: both must be there.
        var background = Pixel(image, 10, 10);
        Assert.True(Brightness(background) < 100, $"background {background}");
        var lightTextPixels = 0;
        for (var y = 300; y < 420; y++)
        {
            for (var x = 340; x < 940; x++)
            {
                lightTextPixels += Brightness(Pixel(image, x, y)) > 180 ? 1 : 0;
            }
        }

        Assert.True(lightTextPixels > 500, $"only {lightTextPixels} text pixels");
    }

    [Fact]
    public void A_malformed_settings_file_stops_the_app_with_an_error_naming_file_and_line()
    {
        var settings = Path.Combine(_dir, "porthole.settings.json");
        File.WriteAllText(settings, "{\n  \"Window\": {\n    \"Title\": \n}");

        var (exitCode, output) = DesktopApp.Run(display.Display, TimeSpan.FromSeconds(30), "--settings", settings, "--frames", "1");

        Assert.Equal(2, exitCode);
        Assert.Contains("porthole.settings.json, line 4", output, StringComparison.Ordinal);
    }

    private static (byte R, byte G, byte B) Pixel(ImageResult image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private static int Brightness((byte R, byte G, byte B) p) => (p.R + p.G + p.B) / 3;
}

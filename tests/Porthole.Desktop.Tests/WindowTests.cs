using Porthole.TestSupport;
using StbImageSharp;
using Xunit;

namespace Porthole.Desktop.Tests;

public sealed class WindowTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>, IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("porthole-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void App_runs_thirty_frames_and_its_screenshot_shows_the_first_panel()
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
        Assert.DoesNotContain("ERROR", output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_demo_panel_draws_its_card_picture_button_and_text()
    {
        var png = Path.Combine(_dir, "demo.png");

        var (exitCode, output) = DesktopApp.Run(display.Display, TimeSpan.FromSeconds(90), "--frames", "30", "--open-panel", "UIDemo", "--screenshot", png);

        Assert.True(exitCode == 0, output);
        Assert.DoesNotContain("ERROR", output, StringComparison.Ordinal);
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        // Colours from the demo template: the card #F5F7FA, the button #1C7ED6, the picture's sun #FAD25A, dark text #26384B.
        Assert.True(Count(image, (0xF5, 0xF7, 0xFA)) > 100_000, "card");
        Assert.True(Count(image, (0x1C, 0x7E, 0xD6)) > 5_000, "button");
        Assert.True(Count(image, (0xFA, 0xD2, 0x5A)) > 5_000, "picture");
        Assert.True(Count(image, (0x26, 0x38, 0x4B)) > 1_000, "text");
    }

    [Fact]
    public void The_web_host_shows_the_bundled_page_with_the_two_native_ad_buttons_over_it()
    {
        var png = Path.Combine(_dir, "web-host.png");

        var (exitCode, output) = DesktopApp.Run(display.Display, TimeSpan.FromSeconds(120), "--frames", "300", "--open-panel", "UILoad", "--screenshot", png);

        Assert.True(exitCode == 0, output);
        Assert.DoesNotContain("ERROR", output, StringComparison.Ordinal);
        Assert.Contains("Page finished: http://127.0.0.1:", output, StringComparison.Ordinal);
        Assert.Contains("Page ready script ran", output, StringComparison.Ordinal);
        Assert.Contains("Host SDK received: init", output, StringComparison.Ordinal);
        AssertShowsThePage(Load(png));
    }

    // Window pixels of the controls this test clicks: a 1280x720 window shows the 3200x1440 canvas at half
    // scale, centred, so a canvas point (x, y) from the centre is (640 + x/2, 360 - y/2) from the top left.
    internal const int YesX = 475, YesY = 530;             // the dialog's Yes: (-330, -340) on the canvas
    internal const int RewardedX = 1205, RewardedY = 407;  // the page's rewarded-video button: (-75 from the right, -95)
    internal const int AdCloseX = 1135, AdCloseY = 85;     // the ad's close button: (990, 550)

    [Fact]
    public void A_first_launch_asks_for_consent_and_yes_clicked_in_the_window_leads_to_the_page_for_good()
    {
        var state = Path.Combine(_dir, "user");
        using (var first = new DesktopSession(display.Display, state))
        {
            var dialog = WaitForTheDialog(first, Path.Combine(_dir, "consent-dialog.png"));
            KeepAsDocumentation(dialog, "consent-dialog.png");

            first.Click(YesX, YesY);
            first.WaitFor("Page ready script ran");
            Assert.DoesNotContain("ERROR", first.Output, StringComparison.Ordinal);
        }

        using var second = new DesktopSession(display.Display, state);
        second.WaitFor("Page ready script ran");
        var page = second.WaitForPicture(Path.Combine(_dir, "web-host.png"), ShowsThePage, "the page with its native buttons");
        KeepAsDocumentation(page, "web-host.png");

        // The road of one rewarded video: the page's native button, the ad, its close button, the reward in the page.
        second.WaitForLogFile("RewardedVideo ad: Loading -> Loaded");
        second.Click(RewardedX, RewardedY);
        var ad = second.WaitForPicture(Path.Combine(_dir, "rewarded-video-ad.png"), ShowsAnAdPanel, "the rewarded video");
        KeepAsDocumentation(ad, "rewarded-video-ad.png");
        second.Click(AdCloseX, AdCloseY);
        second.WaitFor("Host SDK received: report [\"web\",\"coins\",\"50\",1,\"reward\"");
        Assert.DoesNotContain("ERROR", second.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Opening the user agreement", second.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_instance_for_the_same_user_says_so_and_leaves_the_first_to_save()
    {
        var state = Path.Combine(_dir, "user");
        using var first = new DesktopSession(display.Display, state);
        first.WaitFor("Save file ready");

        using (var second = new DesktopSession(display.Display, state))
        {
            Assert.Equal(0, second.WaitForExit());
            Assert.Contains("Porthole is already running for this user", second.Output, StringComparison.Ordinal);
        }

        WaitForTheDialog(first, Path.Combine(_dir, "dialog.png"));
        first.Click(YesX, YesY);
        first.WaitFor("Page ready script ran");
        Assert.DoesNotContain("Save file error", first.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("ERROR", first.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_tip_shows_over_the_page()
    {
        var state = Path.Combine(_dir, "user");
        GiveConsent(state);
        using var session = new DesktopSession(display.Display, state, "--tip", "Reward granted: <b>50 coins</b>. Thanks for watching!");
        session.WaitFor("Page shown");
        var tip = session.WaitForPicture(Path.Combine(_dir, "tip.png"), ShowsThePage, "the page with the tip");
        KeepAsDocumentation(tip, "tip.png");
    }

    [Fact]
    public void The_agreement_opens_over_the_consent_dialog()
    {
        using var session = new DesktopSession(display.Display, Path.Combine(_dir, "user"), "--open-panel", "UIAgreement");
        session.WaitFor("Save file ready");

        // The agreement's sheet is light where the dark start screen was.
        var agreement = session.WaitForPicture(Path.Combine(_dir, "agreement.png"), image => Brightness(Pixel(image, 640, 360)) > 200, "the agreement");
        KeepAsDocumentation(agreement, "agreement.png");
    }

    /// <summary>A first launch in <paramref name="state"/> whose dialog is answered Yes.</summary>
    private void GiveConsent(string state)
    {
        using var first = new DesktopSession(display.Display, state);
        WaitForTheDialog(first, Path.Combine(_dir, "dialog.png"));
        first.Click(YesX, YesY);
        first.WaitFor("Page started");
    }

    /// <summary>
    /// Waits until the consent dialog's Yes button is drawn, settled, where the test clicks it (its blue, #1C7ED6, in two
    /// pictures in a row, so not while the dialog still moves in); gives the picture.
    /// </summary>
    internal static string WaitForTheDialog(DesktopSession session, string png)
    {
        session.WaitFor("Save file ready");
        var seen = 0;
        return session.WaitForPicture(
            png,
            image =>
            {
                var p = image.Width == 1280 ? Pixel(image, YesX, YesY) : default;
                seen = Math.Abs(p.R - 0x1C) < 24 && Math.Abs(p.G - 0x7E) < 24 && Math.Abs(p.B - 0xD6) < 24 ? seen + 1 : 0;
                return seen >= 2;
            },
            "the Yes button where the test clicks");
    }

    // The ad's light sheet, and the white disc of its close button beside the dark cross at its centre.
    internal static bool ShowsAnAdPanel(ImageResult image) => Brightness(Pixel(image, 200, 600)) > 220 && Brightness(Pixel(image, 1135, 60)) > 220;

    internal static bool ShowsThePage(ImageResult image)
    {
        try
        {
            AssertShowsThePage(image);
            return true;
        }
        catch (Xunit.Sdk.XunitException)
        {
            return false;
        }
    }

    private static ImageResult Load(string png) => ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);

    private static void AssertShowsThePage(ImageResult image)
    {
        // The page is drawn: its light title text sits on its dark background, top left. The native buttons
        // float at the right edge: the rewarded-video one is amber (#F59F00), the other dark.
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var lightPixels = 0;
        for (var y = 20; y < 140; y++)
        {
            for (var x = 20; x < 700; x++)
            {
                lightPixels += Brightness(Pixel(image, x, y)) > 200 ? 1 : 0;
            }
        }

        Assert.True(lightPixels > 300, $"only {lightPixels} light pixels where the page's title is");
        Assert.True(CountIn(image, (0xF5, 0x9F, 0x00), 1170, 1280, 330, 460) > 1_000, "the rewarded-video button");
    }

    /// <summary>
    /// Copies a screenshot into the repository's docs/screenshots when PORTHOLE_KEEP_SCREENSHOTS=1 is set and the tests
    /// run inside the repository; a plain test run leaves the work tree as it was.
    /// </summary>
    internal static void KeepAsDocumentation(string png, string name)
    {
        if (Environment.GetEnvironmentVariable("PORTHOLE_KEEP_SCREENSHOTS") != "1")
        {
            return;
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var docs = Path.Combine(dir.FullName, "docs", "screenshots");
            if (Directory.Exists(docs) && File.Exists(Path.Combine(dir.FullName, "Porthole.slnx")))
            {
                File.Copy(png, Path.Combine(docs, name), overwrite: true);
                return;
            }
        }
    }

    private static int CountIn(ImageResult image, (byte R, byte G, byte B) colour, int x0, int x1, int y0, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = Pixel(image, x, y);
                if (Math.Abs(p.R - colour.R) < 16 && Math.Abs(p.G - colour.G) < 16 && Math.Abs(p.B - colour.B) < 16)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static int Count(ImageResult image, (byte R, byte G, byte B) colour)
    {
        var count = 0;
        for (var i = 0; i < image.Data.Length; i += 3)
        {
            if (Math.Abs(image.Data[i] - colour.R) < 12 && Math.Abs(image.Data[i + 1] - colour.G) < 12 && Math.Abs(image.Data[i + 2] - colour.B) < 12)
            {
                count++;
            }
        }

        return count;
    }

    [Theory]
    [InlineData("UI/Greyscale")]
    [InlineData("Custom/Grey")]
    public void The_greyed_look_follows_its_shader_name_setting(string shaderName)
    {
        var png = Path.Combine(_dir, "greyed.png");

        var (exitCode, output) = DesktopApp.Run(display.Display, TimeSpan.FromSeconds(90), "--frames", "30", "--open-panel", "UIDemo", "--set", "Extends.GreyShader=" + shaderName, "--screenshot", png);

        Assert.True(exitCode == 0, output);
        var image = Load(png);

        // The demo's disabled "Not yet" button is orange (#E8590C) in its template and drawn in grey.
        Assert.Equal(0, CountIn(image, (0xE8, 0x59, 0x0C), 690, 930, 380, 450));
        var grey = 0;
        for (var y = 390; y < 440; y++)
        {
            for (var x = 700; x < 920; x++)
            {
                var p = Pixel(image, x, y);
                grey += Math.Abs(p.R - p.G) < 12 && Math.Abs(p.G - p.B) < 12 ? 1 : 0;
            }
        }

        Assert.True(grey > 9_000, $"only {grey} grey pixels on the disabled button");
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

    internal static (byte R, byte G, byte B) Pixel(ImageResult image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    internal static int Brightness((byte R, byte G, byte B) p) => (p.R + p.G + p.B) / 3;
}

using System.Diagnostics;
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
    [Trait("Category", "Pictures")]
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
    internal const int NoX = 805, NoY = 530;               // the dialog's No: (330, -340) on the canvas
    internal const int RewardedX = 1205, RewardedY = 407;  // the page's rewarded-video button: (-75 from the right, -95)
    internal const int AdCloseX = 1135, AdCloseY = 85;     // the ad's close button: (990, 550)
    internal const int AgreementLinkX = 560, AgreementLinkY = 416; // "user agreement" in the dialog's notice

    [Fact]
    [Trait("Category", "Pictures")]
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
    public void A_second_instance_for_the_same_user_brings_the_first_window_forward_and_leaves_it_to_save()
    {
        var state = Path.Combine(_dir, "user");
        using var first = new DesktopSession(display.Display, state);
        first.WaitFor("Save file ready");
        var window = first.WindowId.Trim();

        // The desktop matches the window to its entry by its class, and shows its icon.
        Assert.Contains("\"Porthole\", \"Porthole\"", first.Tool("xprop", "-id", window, "WM_CLASS"), StringComparison.Ordinal);
        Assert.StartsWith("_NET_WM_ICON(CARDINAL) = 256, 256, ", first.Tool("xprop", "-id", window, "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON"), StringComparison.Ordinal);

        // Another window has the focus and lies on top, as when the user works elsewhere and starts the app again.
        using var other = Process.Start(new ProcessStartInfo("xmessage", ["-geometry", "+0+0", "another window"]) { Environment = { ["DISPLAY"] = display.Display } })!;
        var otherWindow = first.Tool("xdotool", "search", "--sync", "--onlyvisible", "--class", "Xmessage").Split('\n')[0].Trim();
        first.Tool("xdotool", "windowraise", otherWindow, "windowfocus", "--sync", otherWindow);
        try
        {
            using (var second = new DesktopSession(display.Display, state))
            {
                Assert.Equal(3, second.WaitForExit());
                Assert.Contains("porthole: Porthole is already running for this user", second.Output, StringComparison.Ordinal);
                Assert.Contains("its window was brought to the front", second.Output, StringComparison.Ordinal);
            }

            first.WaitFor("Another launch asked for the window: it was brought to the front.");
            WaitUntil(() => first.Tool("xdotool", "getwindowfocus").Trim() == window, "the first window to have the focus again");
            Assert.Equal(window, TopWindow(first, window, otherWindow));
        }
        finally
        {
            other.Kill();
        }

        WaitForTheDialog(first, Path.Combine(_dir, "dialog.png"));
        first.Click(YesX, YesY);
        first.WaitFor("Page ready script ran");
        Assert.DoesNotContain("Save file error", first.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("ERROR", first.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void No_at_the_consent_dialog_quits_and_leaves_no_file_of_the_app_behind()
    {
        var state = Path.Combine(_dir, "user");
        using (var session = new DesktopSession(display.Display, state))
        {
            WaitForTheDialog(session, Path.Combine(_dir, "dialog.png"));
            session.Click(NoX, NoY);
            Assert.Equal(0, session.WaitForExit());
            Assert.Contains("porthole: you said no, so nothing of yours is kept", session.Output, StringComparison.Ordinal);
            Assert.DoesNotContain("could not be removed", session.Output, StringComparison.Ordinal);
        }

        // The data, state, config and cache folders hold nothing of the app's: no save file, key, log, JIT profile, lock,
        // browser data or glyph atlas. Mesa's shader cache is the GL driver's, kept for every program that draws.
        var left = Directory.EnumerateFiles(state, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(state, f)).ToList();
        Assert.DoesNotContain(left, f => !f.StartsWith(Path.Combine("cache", "mesa_shader_cache"), StringComparison.Ordinal));
        Assert.False(Directory.Exists(Path.Combine(state, "cache", "porthole")), "the cache folder of the app is left");
        Assert.False(Directory.Exists(Path.Combine(state, "data", "Porthole")), "the data folder of the app is left");
        Assert.False(Directory.Exists(Path.Combine(state, "state", "Porthole")), "the state folder of the app is left");
    }

    [Fact]
    [Trait("Category", "Pictures")]
    public void A_tip_shows_over_the_page()
    {
        var state = Path.Combine(_dir, "user");
        GiveConsent(state);
        using var session = new DesktopSession(display.Display, state, "--tip", "Reward granted: <b>50 coins</b>. Thanks for watching!");
        session.WaitFor("Page shown");
        var tip = session.WaitForPicture(Path.Combine(_dir, "tip.png"), image => ShowsThePage(image) && ShowsTheTip(image), "the page with the tip");
        KeepAsDocumentation(tip, "tip.png");
    }

    [Fact]
    [Trait("Category", "Pictures")]
    public void A_tip_in_other_scripts_is_drawn_in_the_fonts_that_have_them()
    {
        var state = Path.Combine(_dir, "user");
        GiveConsent(state);
        using var session = new DesktopSession(display.Display, state, "--tip", "你好 🎉 नमस्ते");
        session.WaitFor("Page shown");

        // DejaVu Sans has none of these: each script's characters come from the installed font fontconfig picks.
        session.WaitFor("DroidSansFallbackFull': 2 glyphs");
        session.WaitFor("Symbola_hint': 1 glyphs");
        session.WaitFor("NotoSansDevanagari-Regular': 6 glyphs");
        // The bar, with light ink in it: the short text has fewer of the text colour's exact pixels than a long one.
        var tip = session.WaitForPicture(
            Path.Combine(_dir, "tip-scripts.png"),
            image => ShowsThePage(image) && CountIn(image, (0x0B, 0x11, 0x19), 215, 1065, 508, 592) > 20_000 && CountIn(image, (0xF5, 0xF7, 0xFA), 260, 1020, 525, 575) > 150,
            "the page with the tip");
        KeepAsDocumentation(tip, "tip-scripts.png");
    }

    [Fact]
    public void At_rest_the_window_still_sees_the_pointer()
    {
        // A point of Yes's fill, which lights (#1C7ED6 to #1B79CD) while the pointer is over it.
        const int FillX = YesX - 115, FillY = YesY;
        using var session = new DesktopSession(display.Display, Path.Combine(_dir, "user"));
        WaitForTheDialog(session, Path.Combine(_dir, "dialog.png"));
        session.MoveTo(10, 10);
        session.WaitFor(Porthole.Engine.GameEngine.FirstRestLine);
        session.WaitForPicture(Path.Combine(_dir, "unlit.png"), image => Pixel(image, FillX, FillY) == (0x1C, 0x7E, 0xD6), "Yes unlit");

        // Nothing is drawn at rest; the pointer moving onto Yes must still light it.
        session.MoveTo(FillX, FillY);
        session.WaitForPicture(Path.Combine(_dir, "lit.png"), image => Pixel(image, FillX, FillY) != (0x1C, 0x7E, 0xD6), "Yes lit under the pointer");
    }

    [Fact]
    public void At_display_scale_2_the_window_opens_at_twice_its_size_with_the_page_in_it()
    {
        var state = Path.Combine(_dir, "user");
        GiveConsent(state);
        using var session = new DesktopSession(display.Display, state, "--set", "Window.Scale=2", "--set", "Window.Width=640", "--set", "Window.Height=360", "--set", "Window.RememberPlacement=false");
        session.WaitFor("Display scale 2 (from Window.Scale).");
        session.WaitFor("Page shown");

        // The same page at twice the pixels: the window is 1280x720 and the page shows, drawn at its device pixel ratio.
        session.WaitForPicture(Path.Combine(_dir, "scale2.png"), image => image.Width == 1280 && image.Height == 720 && ShowsThePage(image), "the page at scale 2");
    }

    [Fact]
    [Trait("Category", "Pictures")]
    public void The_agreement_opens_over_the_consent_dialog()
    {
        using var session = new DesktopSession(display.Display, Path.Combine(_dir, "user"));
        WaitForTheDialog(session, Path.Combine(_dir, "dialog.png"));

        session.Click(AgreementLinkX, AgreementLinkY);
        session.WaitFor("Opening the user agreement: the consent dialog's link “agreement” opened UIAgreement");

        // The agreement's light sheet covers the dialog, its Yes button included, and the dark backdrop frames it.
        var agreement = session.WaitForPicture(Path.Combine(_dir, "agreement.png"), ShowsTheAgreement, "the agreement over the dialog");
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

    // The agreement's sheet (#F5F7FA) where the dialog's Yes button and its left margin were, inside a dark backdrop.
    internal static bool ShowsTheAgreement(ImageResult image) =>
        image.Width == 1280 && Brightness(Pixel(image, 120, 360)) > 230 && Brightness(Pixel(image, YesX, YesY)) > 200
        && Brightness(Pixel(image, 40, 360)) < 40;

    // The tip's bar (#0B1119, nearly opaque) over the lower middle of the page, with its light text (#F5F7FA) in it.
    internal static bool ShowsTheTip(ImageResult image) =>
        image.Width == 1280 && CountIn(image, (0x0B, 0x11, 0x19), 215, 1065, 508, 592) > 30_000
        && CountIn(image, (0xF5, 0xF7, 0xFA), 260, 1020, 525, 575) > 1_000;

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
    /// Keeps a screenshot the README shows in the build's artifacts/screenshots folder (beside the solution, or beside the
    /// tests outside a checkout); <c>./porthole screenshots</c> runs the tests that take them and copies them into
    /// docs/screenshots. A test run never changes the work tree.
    /// </summary>
    internal static void KeepAsDocumentation(string png, string name)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Porthole.slnx")))
            {
                folder = Path.Combine(dir.FullName, "artifacts", "screenshots");
                break;
            }
        }

        Directory.CreateDirectory(folder);
        File.Copy(png, Path.Combine(folder, name), overwrite: true);
    }

    /// <summary>Which of the two windows lies above the other: xwininfo lists the screen's windows from the top down.</summary>
    private static string TopWindow(DesktopSession session, string one, string other)
    {
        var ids = session.Tool("xwininfo", "-root", "-children").Split('\n')
            .Select(l => l.Trim().Split(' ')[0])
            .Where(id => id.StartsWith("0x", StringComparison.Ordinal))
            .Select(id => Convert.ToInt64(id, 16).ToString(System.Globalization.CultureInfo.InvariantCulture))
            .ToList();
        var (oneAt, otherAt) = (ids.IndexOf(one), ids.IndexOf(other));
        return oneAt >= 0 && (otherAt < 0 || oneAt < otherAt) ? one : other;
    }

    private static void WaitUntil(Func<bool> condition, string what)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(DesktopSession.Timeout.TotalSeconds * Stopwatch.Frequency);
        while (!condition())
        {
            Assert.True(Stopwatch.GetTimestamp() < deadline, $"Timed out waiting for {what}.");
            Thread.Sleep(50);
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

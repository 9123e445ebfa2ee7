using Porthole.TestSupport;
using StbImageSharp;
using Xunit;

namespace Porthole.Desktop.Tests;

/// <summary>
/// Input as people give it, in the real window with the real browser: plain quick clicks, double and triple clicks,
/// typing with non-ASCII text, key combinations, the system clipboard, right clicks and resizing. Each test waits for
/// what the page reports back through the bridge.
/// </summary>
public sealed class InputWindowTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>, IDisposable
{
    private const string Typed = "hello héllo ünï 日本";

    private readonly string _dir = Directory.CreateTempSubdirectory("porthole-input-").FullName;
    private readonly InputPage _page = new();

    public void Dispose()
    {
        _page.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    [Trait("Category", "Pictures")]
    public void Typed_text_arrives_whole_and_in_order_and_key_combinations_and_the_clipboard_work()
    {
        using var session = StartOnThePage();
        BindKeysForTheText(session);

        session.Click(InputPage.FieldX, InputPage.FieldY);
        session.WaitFor(InputPage.Report("focus", "1"));
        session.Type(Typed);
        session.WaitFor(InputPage.Report("typed", Typed));

        // A quick Backspace right after a character takes that character, not one typed before it.
        session.Type("x");
        session.Keys("BackSpace");
        var mark = session.Output.Length;
        session.Keys("End", "shift+Left", "shift+Left");
        session.WaitFor(InputPage.Report("selection", "日本"), mark);

        // Ctrl+A selects all of it, Ctrl+C puts it on the system clipboard, which another app then reads.
        session.Keys("ctrl+a", "ctrl+c");
        WaitForClipboard(session, Typed);

        // Another app's text pasted with Ctrl+V over the selection, punctuation and Unicode unchanged.
        const string pasted = "pasted 'quotes' & <ñ> 日";
        session.ToolWithInput("xclip", pasted, "-selection", "clipboard", "-i");

        // xclip's own child takes the clipboard a moment after its parent exits.
        WaitForClipboard(session, pasted);
        session.Keys("ctrl+a", "ctrl+v");
        session.WaitFor(InputPage.Report("typed", pasted));
        // Drawn once the field shows the pasted text as plain text, no longer the selection it replaced.
        var picture = session.WaitForPicture(
            Path.Combine(_dir, "pasted-text.png"),
            image => SelectionPixels(image, 100, 700, 45, 80) == 0 && DarkPixels(image, 100, 700, 45, 80) > 100,
            "the pasted text");
        WindowTests.KeepAsDocumentation(picture, "pasted-text.png");

        // Undo takes the paste back.
        session.Keys("ctrl+z");
        session.WaitFor(InputPage.Report("typed", Typed));
        Assert.DoesNotContain("ERROR", session.Output, StringComparison.Ordinal);
    }

    [Fact]
    [Trait("Category", "Pictures")]
    public void Quick_double_and_triple_clicks_select_a_word_and_a_line_and_a_right_click_opens_the_context_menu()
    {
        using var session = StartOnThePage();

        session.Click(InputPage.WordX, InputPage.WordY, count: 2);
        session.WaitFor(InputPage.Report("selection", "bravo"));
        var picture = session.WaitForPicture(
            Path.Combine(_dir, "selected-word.png"),
            image => SelectionPixels(image, InputPage.WordX - 30, InputPage.WordX + 30, InputPage.WordY - 10, InputPage.WordY + 10) > 400,
            "the word drawn selected");
        WindowTests.KeepAsDocumentation(picture, "selected-word.png");

        var mark = session.Output.Length;
        session.Click(InputPage.WordX, InputPage.WordY, count: 3);
        session.WaitFor(InputPage.Report("selection", "alpha bravo charlie"), mark);

        session.Click(InputPage.RightX, InputPage.RightY, button: 3);
        session.WaitFor(InputPage.Report("contextmenu", "2"));

        session.Tool("xdotool", "keydown", "shift");
        session.Click(InputPage.RightX, InputPage.RightY);
        session.Tool("xdotool", "keyup", "shift");
        session.WaitFor(InputPage.Report("shift-press", "0"));
    }

    [Fact]
    public void The_pointer_is_a_hand_over_buttons_and_links_an_i_beam_over_a_text_field_and_an_arrow_elsewhere()
    {
        using var session = StartOnThePage();

        // (x, y) in the window, and the X cursor the shape is drawn with.
        (int X, int Y, string Cursor)[] places =
        [
            (InputPage.FieldX, InputPage.FieldY, "xterm"),
            (600, 600, "left_ptr"),
            (1205, 407, "hand2"),                 // the native rewarded-video button
            (InputPage.LinkX, InputPage.LinkY, "hand2"),
            (600, 620, "left_ptr"),
        ];
        foreach (var (x, y, cursor) in places)
        {
            session.MoveTo(x, y);
            WaitForCursor(session, cursor, $"({x}, {y})");
        }
    }

    [Fact]
    public void Twenty_quick_clicks_in_a_second_are_twenty_clicks_in_the_page()
    {
        using var session = StartOnThePage();

        session.MoveTo(InputPage.ClickX, InputPage.ClickY);
        session.Tool("xdotool", "click", "--repeat", "20", "--delay", "50", "1");

        session.WaitFor(InputPage.Report("clicks", "20"));
        Assert.DoesNotContain(InputPage.Report("clicks", "21"), session.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Resizing_the_window_and_F11_resize_the_page_and_the_size_comes_back_at_the_next_launch()
    {
        var state = Path.Combine(_dir, "user");
        using (var session = StartOnThePage(state))
        {
            session.WaitFor(InputPage.Report("viewport", "1280x720"));
            session.Resize(720, 900);
            session.WaitFor(InputPage.Report("viewport", "720x900"));

            // F11 fills the test display's 1920x1080 screen and gives the window back its own size.
            var mark = session.Output.Length;
            session.Keys("F11");
            session.WaitFor(InputPage.Report("viewport", "1920x1080"), mark);
            mark = session.Output.Length;
            session.Keys("F11");
            session.WaitFor(InputPage.Report("viewport", "720x900"), mark);
        }

        using var again = new DesktopSession(display.Display, state, "--set", "Web.PageBaseAddress=" + _page.BaseAddress);
        again.WaitFor(InputPage.Report("viewport", "720x900"));
        Assert.Equal((720, 900), again.Size());
    }

    /// <summary>A first launch on the test page: the consent dialog's Yes clicked with a plain quick click, then the page.</summary>
    private DesktopSession StartOnThePage(string? state = null)
    {
        var session = new DesktopSession(display.Display, state ?? Path.Combine(_dir, "user"), "--set", "Web.PageBaseAddress=" + _page.BaseAddress);
        try
        {
            WindowTests.WaitForTheDialog(session, Path.Combine(_dir, "dialog.png"));
            session.Click(WindowTests.YesX, WindowTests.YesY);
            session.WaitFor(InputPage.Report("viewport"));

            // The page takes input once it is shown, not as soon as it has loaded.
            session.WaitFor("Page shown");
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    /// <summary>Pixels of the page's selection colour (#36F) in the box.</summary>
    private static int SelectionPixels(ImageResult image, int x0, int x1, int y0, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = WindowTests.Pixel(image, x, y);
                count += Math.Abs(p.R - 0x33) < 20 && Math.Abs(p.G - 0x66) < 20 && p.B > 230 ? 1 : 0;
            }
        }

        return count;
    }

    /// <summary>Pixels of dark text in the box.</summary>
    private static int DarkPixels(ImageResult image, int x0, int x1, int y0, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                count += WindowTests.Brightness(WindowTests.Pixel(image, x, y)) < 80 ? 1 : 0;
            }
        }

        return count;
    }

    /// <summary>Binds the text's characters that the test display's keymap lacks to spare keys, as a real layout has them.</summary>
    private static void BindKeysForTheText(DesktopSession session) =>
        session.Tool(
            "xmodmap",
            "-e", "keycode 200 = eacute Eacute",
            "-e", "keycode 201 = udiaeresis Udiaeresis",
            "-e", "keycode 202 = idiaeresis Idiaeresis",
            "-e", "keycode 203 = U65E5",
            "-e", "keycode 204 = U672C",
            "-e", "keycode 205 = ntilde Ntilde");

    private void WaitForCursor(DesktopSession session, string expected, string where)
    {
        var deadline = DateTime.UtcNow + DesktopSession.Timeout;
        string? last = null;
        while (DateTime.UtcNow < deadline)
        {
            last = X11Cursor.Name(display.Display);
            if (last == expected)
            {
                return;
            }

            Thread.Sleep(50);
        }

        Assert.Fail($"The pointer at {where} is \"{last}\", not \"{expected}\":\n{session.Output}");
    }

    private static void WaitForClipboard(DesktopSession session, string expected)
    {
        var deadline = DateTime.UtcNow + DesktopSession.Timeout;
        var last = string.Empty;
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                last = session.Tool("xclip", "-selection", "clipboard", "-o");
                if (last == expected)
                {
                    return;
                }
            }
            catch (Xunit.Sdk.XunitException)
            {
                // Nobody owns the clipboard yet.
            }

            Thread.Sleep(100);
        }

        Assert.Fail($"The clipboard holds \"{last}\", not \"{expected}\":\n{session.Output}");
    }
}

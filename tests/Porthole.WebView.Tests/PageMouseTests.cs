/*
 * Sends pointer events to a real browser page and compares what the page's own listeners recorded.
 * The browser is shared through the fixture, but the constructor loads Page again for each test,
 * so window.log and window.wheels start out empty. Plain clicks go through BrowserPage.Click,
 * while overlapping buttons and the wheel need single events from Commands.DispatchMouse.
 * Eventually then checks the text that a script reads back from the page.
 */
using Porthole.WebView.Page;

namespace Porthole.WebView.Tests;

/// <summary>Pointer events reaching a real page: every button with its held-buttons mask, click counts, modifiers and the wheel in both directions.</summary>
public sealed class PageMouseTests : IClassFixture<BrowserPage>
{
    /// <summary>
    /// A log entry reads type:button:buttons:detail:modifiers, so "mousedown:2:2:1:" is the right
    /// button, mask 2, first click, no modifier. preventDefault keeps the browser's own reactions,
    /// such as a context menu, out of the way. The body is 3000 px each way to leave room for
    /// scrolling.
    /// </summary>
    private const string Page = """
        <html><body style="margin:0;width:3000px;height:3000px">
        <p id="words" style="position:absolute;left:10px;top:10px;margin:0;font:20px monospace">alpha bravo charlie</p>
        <div id="pad" style="position:absolute;left:100px;top:100px;width:200px;height:100px;background:#ccc"></div>
        <script>
          window.log = [];
          const mods = (e) => ['ctrlKey', 'shiftKey', 'altKey', 'metaKey'].filter((m) => e[m]).map((m) => m.slice(0, -3)).join('+');
          const pad = document.getElementById('pad');
          for (const type of ['mousedown', 'mouseup', 'click', 'auxclick', 'contextmenu', 'dblclick']) {
            pad.addEventListener(type, (e) => { window.log.push([type, e.button, e.buttons, e.detail, mods(e)].join(':')); e.preventDefault(); });
          }
          window.wheels = [];
          document.addEventListener('wheel', (e) => window.wheels.push(e.deltaX + ',' + e.deltaY));
        </script>
        </body></html>
        """;

    private readonly BrowserPage _page;

    public PageMouseTests(BrowserPage page)
    {
        _page = page;
        page.Load(Page);
    }

    /// <summary>
    /// The page numbers buttons and mask bits differently: right is button 2 with bit 2, middle is
    /// button 1 with bit 4. The mask on mouseup is 0 because the button is already up. Only the
    /// left button ends in click; the others give auxclick.
    /// </summary>
    [Theory]
    [InlineData(PointerButton.Left, "mousedown:0:1:1:,mouseup:0:0:1:,click:0:0:1:")]
    [InlineData(PointerButton.Right, "mousedown:2:2:1:,contextmenu:2:2:0:,mouseup:2:0:1:,auxclick:2:0:1:")]
    [InlineData(PointerButton.Middle, "mousedown:1:4:1:,mouseup:1:0:1:,auxclick:1:0:1:")]
    [InlineData(PointerButton.Back, "mousedown:3:8:1:,mouseup:3:0:1:,auxclick:3:0:1:")]
    [InlineData(PointerButton.Forward, "mousedown:4:16:1:,mouseup:4:0:1:,auxclick:4:0:1:")]
    public void Each_button_reaches_the_page_as_itself_with_the_buttons_held(PointerButton button, string expected)
    {
        _page.Click(150, 150, button);

        _page.Eventually(expected, "window.log.join()");
    }

    [Fact]
    public void A_button_held_while_another_is_pressed_shows_in_the_mask()
    {
        // The number after the button is the mask once the event has happened: left down 1, right
        // added 1 + 2 = 3, right up 1, left up 0. The move before it brings the pointer onto the
        // pad with nothing held.
        var point = new Vector2(150, 150);
        _page.Commands.DispatchMouse(PageMouseAction.Moved, point, PointerButton.None, 0, 0, KeyModifiers.None);
        _page.Commands.DispatchMouse(PageMouseAction.Pressed, point, PointerButton.Left, 1, 1, KeyModifiers.None);
        _page.Commands.DispatchMouse(PageMouseAction.Pressed, point, PointerButton.Right, 3, 1, KeyModifiers.None);
        _page.Commands.DispatchMouse(PageMouseAction.Released, point, PointerButton.Right, 1, 1, KeyModifiers.None);
        _page.Commands.DispatchMouse(PageMouseAction.Released, point, PointerButton.Left, 0, 1, KeyModifiers.None);

        // Type, button and buttons; the browser decides the click counts of a chord itself.
        _page.Eventually(
            "mousedown:0:1,mousedown:2:3,contextmenu:2:3,mouseup:2:1,auxclick:2:1,mouseup:0:0",
            "window.log.map((e) => e.split(':').slice(0, 3).join(':')).join()");
    }

    /// <summary>
    /// The names follow the order of the page's mods list with "Key" cut off, so Control and Alt
    /// give "ctrl+alt" whichever way the flags are combined.
    /// </summary>
    [Theory]
    [InlineData(KeyModifiers.Shift, "shift")]
    [InlineData(KeyModifiers.Control | KeyModifiers.Alt, "ctrl+alt")]
    [InlineData(KeyModifiers.Meta, "meta")]
    public void A_click_carries_the_modifier_keys_held(KeyModifiers modifiers, string expected)
    {
        _page.Click(150, 150, modifiers: modifiers);

        _page.Eventually($"mousedown:0:1:1:{expected},mouseup:0:0:1:{expected},click:0:0:1:{expected}", "window.log.join()");
    }

    [Fact]
    public void A_double_click_selects_the_word_and_a_triple_click_the_paragraph_and_copy_gives_them()
    {
        // The middle of "bravo", in a 20 px monospace font.
        var (x, y) = (10 + (8.5f * 12), 20);
        // At 12 px a character "bravo" covers characters 6 to 10, so x is 10 + 8.5 * 12 = 112. A
        // double click is sent as two clicks at one point, counted 1 and 2.
        _page.Click(x, y, clickCount: 1);
        _page.Click(x, y, clickCount: 2);
        _page.Eventually("bravo", "getSelection().toString()");
        Assert.Equal("bravo", Copied());

        // Continues the same series with count 3. Both results are trimmed, as selecting a
        // paragraph can bring a line break along.
        _page.Click(x, y, clickCount: 3);
        _page.Eventually("alpha bravo charlie", "getSelection().toString().trim()");
        Assert.Equal("alpha bravo charlie", Copied()?.Trim());
    }

    [Fact]
    public void A_double_click_in_the_page_is_one_dblclick_with_click_counts_one_then_two()
    {
        _page.Click(150, 150, clickCount: 1);
        _page.Click(150, 150, clickCount: 2);

        _page.Eventually("mousedown:0:1:1:,mouseup:0:0:1:,click:0:0:1:,mousedown:0:1:2:,mouseup:0:0:2:,click:0:0:2:,dblclick:0:0:2:", "window.log.join()");
    }

    /// <summary>
    /// The scroll starts at 500,500 so that negative deltas have room: -40,-60 ends at 460,440. The
    /// wheel event must keep 120.25 exactly, while the position is rounded, 620.25 to 620.
    /// </summary>
    [Theory]
    [InlineData(120.25f, 0f, "120.25,0", "620,500")]
    [InlineData(0f, 75.25f, "0,75.25", "500,575")]
    [InlineData(-40f, -60f, "-40,-60", "460,440")]
    public void The_wheel_scrolls_the_page_by_its_css_pixels_either_way_with_fractions_kept(float deltaX, float deltaY, string wheel, string scrolled)
    {
        // The closing 0 makes the script's result a plain number instead of the array.
        _page.Evaluate("scrollTo(500, 500); window.wheels = []; 0");

        _page.Commands.DispatchMouse(PageMouseAction.Wheel, new Vector2(320, 180), PointerButton.None, 0, 0, KeyModifiers.None, new Vector2(deltaX, deltaY));

        _page.Eventually(wheel, "window.wheels.join()");
        _page.Eventually(scrolled, "Math.round(scrollX) + ',' + Math.round(scrollY)");
    }

    /// <summary>
    /// Blocks until the copy is done, with a time limit so that a stuck copy fails the test instead
    /// of hanging it. Result no longer waits after that.
    /// </summary>
    private string? Copied()
    {
        var copy = _page.Commands.CopySelectionAsync();
        Assert.True(copy.Wait(BrowserPage.Timeout), "the copy did not finish");
        return copy.Result;
    }
}

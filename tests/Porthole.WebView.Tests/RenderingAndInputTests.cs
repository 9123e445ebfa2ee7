/*
 * Checks both directions between a view and its page: frames that arrive in PageTexture and the
 * draw list, and mouse, wheel and key input that the page's script records. A test loads its page
 * afresh, which empties window.clicks and window.keys, then feeds input through Click or Frame and
 * pumps until the page reports the effect. The view is shared by the whole class, so tests that
 * change its size, density, background or back button set them back; the fixed coordinates
 * elsewhere count on that.
 */
using Porthole.UI;

namespace Porthole.WebView.Tests;

/// <summary>Frames onto the texture, the background colour, the viewport following the view, and input reaching the page.</summary>
public sealed class RenderingAndInputTests : IClassFixture<WebViewScene>
{
    /// <summary>
    /// The tests rely on these positions: (50, 25) is inside the red box, (300, 30) is bare
    /// background and (300, 150) is the middle of the button. isTrusted is true for input from the
    /// browser and false for events made by script.
    /// </summary>
    private const string Page = """
        <html><body style="margin:0">
        <div id="red" style="position:absolute;left:0;top:0;width:100px;height:50px;background:#ff0000"></div>
        <button id="target" style="position:absolute;left:200px;top:100px;width:200px;height:100px">target</button>
        <input id="field" style="position:absolute;left:0;top:250px;width:300px">
        <script>
          window.clicks = [];
          window.keys = [];
          document.getElementById('target').addEventListener('click', (e) => window.clicks.push(Math.round(e.clientX) + ',' + Math.round(e.clientY) + ',' + e.isTrusted));
          document.addEventListener('keydown', (e) => window.keys.push(e.key));
        </script>
        </body></html>
        """;

    private readonly WebViewScene _scene;

    public RenderingAndInputTests(WebViewScene scene)
    {
        _scene = scene;
        scene.Server.Page("/render", Page);
    }

    [Fact]
    public void Frames_reach_the_texture_and_a_transparent_background_shows_through()
    {
        _scene.View.SetBackgroundColor(Color.White);
        _scene.LoadAndWait(_scene.Server.Url("/render"));
        // Waits for an opaque white background first, so that the alpha of 0 awaited later can
        // only come from the change of colour. The page is not loaded again in between.
        _scene.PumpUntil(() => IsRed(Pixel(50, 25)) && Pixel(300, 30) is { R: > 240, G: > 240, B: > 240, A: 255 }, "an opaque frame with the red box");

        _scene.View.SetBackgroundColor(Color.Clear);
        _scene.PumpUntil(() => Pixel(300, 30).A == 0, "a frame with a transparent background");

        Assert.True(IsRed(Pixel(50, 25)), $"the box stays opaque red, got {Pixel(50, 25)}");
        Assert.Equal(WebViewScene.Width, _scene.View.PageTexture!.Width);
        Assert.Equal(WebViewScene.Height, _scene.View.PageTexture.Height);
        _scene.View.SetBackgroundColor(Color.White);
    }

    [Fact]
    public void A_shown_view_draws_its_frame_in_its_rectangle_and_a_hidden_one_draws_nothing()
    {
        _scene.LoadAndWait(_scene.Server.Url("/render"));
        _scene.PumpUntil(() => _scene.View.PageTexture is not null, "a frame");
        _scene.View.Hide();
        // A frame exists by now, so the missing texture command is due to hiding and not to an
        // empty texture.
        Assert.DoesNotContain(Draw(), c => c.Kind == DrawCommandKind.Texture);

        // Counts the calls instead of setting a flag, so a second call in the extra time pumped at
        // the end would be noticed.
        var completed = 0;
        _scene.View.Show(fade: true, ShowEdge.None, 0.2f, () => completed++);
        _scene.PumpUntil(() => completed > 0, "the show to complete");

        var command = Assert.Single(Draw(), c => c.Kind == DrawCommandKind.Texture);
        Assert.Same(_scene.View.PageTexture, command.Texture);
        // The alpha must be a full 1 once the fade has completed.
        Assert.Equal((0f, 0f, WebViewScene.Width, WebViewScene.Height, 1f), (command.X, command.Y, command.Width, command.Height, command.Color.A));
        _scene.PumpFor(TimeSpan.FromMilliseconds(100));
        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_page_viewport_follows_the_view_size_and_the_window_density()
    {
        _scene.LoadAndWait(_scene.Server.Url("/render"));
        var rect = _scene.View.RectTransform;
        try
        {
            rect.SizeDelta = new Vector2(400, 300);
            _scene.PumpUntil(() => _scene.Evaluate("innerWidth + 'x' + innerHeight + ' ' + screen.width + 'x' + screen.height").Data == "400x300 400x300", "the smaller viewport");

            // 192 dpi is twice the usual 96, so the pixel ratio becomes 2 and the same 400 by 300
            // view holds 200 by 150 CSS pixels.
            _scene.Engine.Screen.SetMetrics(WebViewScene.Width, WebViewScene.Height, 192);
            _scene.PumpUntil(() => _scene.Evaluate("innerWidth + 'x' + innerHeight + ' ' + devicePixelRatio").Data == "200x150 2", "the scaled viewport");
        }
        finally
        {
            rect.SizeDelta = new Vector2(WebViewScene.Width, WebViewScene.Height);
            _scene.Engine.Screen.SetMetrics(WebViewScene.Width, WebViewScene.Height, 96);
            // Waits until the page has its full width again, so the next test does not start in
            // the middle of a resize.
            _scene.PumpUntil(() => _scene.Evaluate("String(innerWidth)").Data == WebViewScene.Width.ToString(System.Globalization.CultureInfo.InvariantCulture), "the full viewport");
        }
    }

    [Fact]
    public void A_click_in_the_view_reaches_the_page_at_the_same_css_point_as_a_trusted_event()
    {
        _scene.LoadAndWait(_scene.Server.Url("/render"));
        _scene.View.Show(fade: false, ShowEdge.None, 0);

        _scene.Click(300, 150);
        _scene.PumpUntil(() => _scene.Evaluate("window.clicks.length").Data == "1", "the click");

        // An array comes back as JSON text, hence the brackets and the inner quotes.
        Assert.Equal("[\"300,150,true\"]", _scene.Evaluate("window.clicks").Data);
    }

    [Fact]
    public void A_click_on_a_native_graphic_drawn_over_the_view_does_not_reach_the_page()
    {
        _scene.LoadAndWait(_scene.Server.Url("/render"));
        _scene.View.Show(fade: false, ShowEdge.None, 0);
        var cover = new GameObject(_scene.Engine, "Native dialog", typeof(RectTransform), typeof(Image));
        // Makes the cover a sibling of the view. With anchors and pivot at zero and the full scene
        // size it lies over the whole view, button included.
        cover.Transform.SetParent(_scene.View.Transform.Parent, worldPositionStays: false);
        var rect = cover.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(WebViewScene.Width, WebViewScene.Height);
        try
        {
            _scene.Click(300, 150);
            // There is no condition to wait for when nothing should happen, so a fixed time is
            // pumped before the count is read.
            _scene.PumpFor(TimeSpan.FromMilliseconds(300));
            Assert.Equal("0", _scene.Evaluate("window.clicks.length").Data);

            // The same click now has to count, which shows that the cover was what held back the
            // first one.
            cover.SetActive(false);
            _scene.Click(300, 150);
            _scene.PumpUntil(() => _scene.Evaluate("window.clicks.length").Data == "1", "the click once the dialog is gone");
        }
        finally
        {
            // A cover left in the scene would stand in the way of the other tests' clicks.
            EngineObject.DestroyImmediate(cover);
            _scene.Evaluate("window.clicks = []");
        }
    }

    [Fact]
    public void Clicks_outside_the_view_or_while_hidden_do_not_reach_the_page()
    {
        _scene.LoadAndWait(_scene.Server.Url("/render"));
        var rect = _scene.View.RectTransform;
        // Narrows the view so that the click at x = 500 falls beside it.
        rect.SizeDelta = new Vector2(WebViewScene.Width / 2, WebViewScene.Height);
        try
        {
            _scene.View.Show(fade: false, ShowEdge.None, 0);
            _scene.Click(500, 150);
            _scene.View.Hide();
            // This point is on the button, where a click does count while the view is shown, so
            // here the hiding is put to the test.
            _scene.Click(300, 150);
            _scene.PumpFor(TimeSpan.FromMilliseconds(300));

            Assert.Equal("0", _scene.Evaluate("window.clicks.length").Data);
        }
        finally
        {
            rect.SizeDelta = new Vector2(WebViewScene.Width, WebViewScene.Height);
        }
    }

    [Fact]
    public void The_back_key_goes_back_in_the_history_only_while_the_back_button_is_on()
    {
        _scene.Server.Page("/first", "<html><body>first</body></html>");
        // Two loads in a row give the history an entry to go back to.
        _scene.LoadAndWait(_scene.Server.Url("/first"));
        _scene.LoadAndWait(_scene.Server.Url("/render"));
        _scene.View.Show(fade: false, ShowEdge.None, 0);
        // Escape acts as the back key. One snapshot serves both frames, so BackButtonEnabled is
        // the setting that differs: off, the page gets the key; on, the view goes back.
        var escape = new InputSnapshot();
        escape.KeysPressed.Add(Key.Escape);
        try
        {
            _scene.View.BackButtonEnabled = false;
            _scene.Frame(escape);
            _scene.PumpUntil(() => _scene.Evaluate("window.keys.join()").Data == "Escape", "the key in the page");

            _scene.View.BackButtonEnabled = true;
            // Drops the loads finished so far, so that Finished[0] is the page reached by going
            // back.
            _scene.Clear();
            _scene.Frame(escape);
            _scene.PumpUntil(() => _scene.Finished.Count > 0, "the page before");
        }
        finally
        {
            _scene.View.BackButtonEnabled = true;
        }

        Assert.Equal((200, _scene.Server.Url("/first")), _scene.Finished[0]);
    }

    [Fact]
    public void The_wheel_over_the_view_scrolls_the_page()
    {
        _scene.Server.Page("/tall", "<html><body style=\"margin:0;height:5000px\">tall</body></html>");
        _scene.LoadAndWait(_scene.Server.Url("/tall"));
        _scene.View.Show(fade: false, ShowEdge.None, 0);

        // A negative y scrolls down, at 100 CSS pixels a step: -3 gives 300. The position is read
        // again after a pause to catch scrolling that goes on too far.
        _scene.Frame(new InputSnapshot { MousePosition = new Vector2(320, 180), ScrollDelta = new Vector2(0, -3) });
        _scene.PumpUntil(() => _scene.Evaluate("String(Math.round(scrollY))").Data == "300", "the page to scroll three wheel steps down");
        _scene.PumpFor(TimeSpan.FromMilliseconds(200));

        Assert.Equal("300", _scene.Evaluate("String(Math.round(scrollY))").Data);
    }

    [Fact]
    public void Keys_and_typed_text_reach_the_focused_field()
    {
        _scene.LoadAndWait(_scene.Server.Url("/render"));
        _scene.View.Show(fade: false, ShowEdge.None, 0);
        // Typed text goes to the focused element, so the field needs the focus before the first
        // frame.
        _scene.Evaluate("document.getElementById('field').focus()");

        // Three characters, Backspace and Enter make five keydown events. Each snapshot has its
        // own frame to fix the order, so Backspace removes the "!" and leaves "hé". The é covers a
        // character outside ASCII.
        var typing = new InputSnapshot { TypedText = "hé!" };
        _scene.Frame(typing);
        var backspace = new InputSnapshot();
        backspace.KeysPressed.Add(Key.Backspace);
        _scene.Frame(backspace);
        var enter = new InputSnapshot();
        enter.KeysPressed.Add(Key.Enter);
        _scene.Frame(enter);
        _scene.PumpUntil(() => _scene.Evaluate("window.keys.length").Data == "5", "five keys");

        Assert.Equal("hé", _scene.Evaluate("document.getElementById('field').value").Data);
        Assert.Equal("[\"h\",\"é\",\"!\",\"Backspace\",\"Enter\"]", _scene.Evaluate("window.keys").Data);
    }

    /// <summary>
    /// The limits leave some room for small colour differences, but alpha must be exactly 255.
    /// </summary>
    private static bool IsRed((byte R, byte G, byte B, byte A) pixel) => pixel is { R: > 240, G: < 16, B: < 16, A: 255 };

    /// <summary>
    /// Gives all zeros while there is no texture or when the point lies beyond its right or bottom
    /// edge. That is never an opaque colour, so a wait for one just goes on, for instance during a
    /// resize.
    /// </summary>
    private (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        var texture = _scene.View.PageTexture;
        if (texture is null || x >= texture.Width || y >= texture.Height)
        {
            return default;
        }

        // Rows follow one another from the top with four bytes a pixel. In a texture 640 wide,
        // (50, 25) starts at (25 * 640 + 50) * 4 = 64200.
        var i = ((y * texture.Width) + x) * 4;
        return (texture.Pixels[i], texture.Pixels[i + 1], texture.Pixels[i + 2], texture.Pixels[i + 3]);
    }

    private List<DrawCommand> Draw()
    {
        // Builds a new list from the scene as it stands, without running a frame, so a call right
        // after Hide already shows its effect.
        var list = new DrawList();
        SceneRenderer.BuildDrawList(_scene.Engine, list);
        return [.. list.Commands];
    }
}

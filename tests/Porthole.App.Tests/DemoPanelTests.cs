/*
 * Opens the demo panel on a composed engine and drives it with simulated pointer input. The
 * constructor supplies the font and starts the resource kit before it opens the panel, then runs
 * one idle frame before any test reads positions. Click turns a screen point into two frames, and
 * the tests read the result from the panel's own properties.
 */
using System.Numerics;
using AppModule.Startup;
using Porthole.Engine;
using Porthole.Panels;
using Porthole.Resources;
using Porthole.UI;
using Porthole.UI.Text;
using Xunit;

namespace Porthole.App.Tests;

/// <summary>The demo template, opened headless: its parts bind, and pointer clicks reach the button and the links.</summary>
public sealed class DemoPanelTests
{
    private readonly ManualClock _clock = new();
    private readonly GameEngine _engine;
    private readonly DemoPanel _panel;

    public DemoPanelTests()
    {
        _engine = ComposedEngine.New(_clock);
        _engine.Screen.SetMetrics(1280, 720, 0);
        _engine.Services.Add(new DefaultFont(new FontAsset("DejaVuSans", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf")))));
        ResKit.Init();
        UIKit.Root.SetResolution(3200, 1440, 1);
        _panel = UIKit.OpenPanel<DemoPanel>(UILevel.PopUp)!;
        Frame(new InputSnapshot());
    }

    /// <summary>
    /// Input goes in before the step, so the same frame acts on it. The clock moves by a sixtieth
    /// of a second each time.
    /// </summary>
    private void Frame(InputSnapshot input)
    {
        _engine.Input.Apply(input);
        _clock.Advance(1.0 / 60);
        _engine.Step();
    }

    private void Click(Vector2 screen)
    {
        // Press and release need a frame each: in a single frame the engine would see only the
        // last state.
        Frame(new InputSnapshot { MousePosition = screen, MouseDown = true });
        Frame(new InputSnapshot { MousePosition = screen, MouseDown = false });
    }

    [Fact]
    public void Template_parts_are_bound_by_child_name()
    {
        Assert.NotNull(_panel.Picture?.Sprite);
        Assert.NotNull(_panel.ButtonOk);
        Assert.Equal(2, _panel.Notice?.LinkCount);
        Assert.NotNull(_panel.List?.Content);
    }

    [Fact]
    public void A_click_on_the_button_runs_its_listener()
    {
        Click(_panel.ButtonOk!.GetComponent<Image>()!.ScreenRect.Center);

        Assert.Equal(1, _panel.Presses);
    }

    [Fact]
    public void A_click_on_a_link_is_told_apart_from_a_click_on_plain_text()
    {
        var notice = _panel.Notice!;
        // Index 1 is the second of the two links. Its box is in the label's local space and is
        // transformed before it serves as a click position.
        var box = notice.GetLinkBoxes(1)[0];
        var onPrivacy = notice.RectTransform.TransformPoint(new Vector3(box.Center, 0));
        // Five units in from the left and top edges, a spot that lies inside the label but on no
        // link.
        var plain = notice.RectTransform.TransformPoint(new Vector3(notice.RectTransform.Rect.X + 5, notice.RectTransform.Rect.Max.Y - 5, 0));

        // Plain text is clicked first, while LastLink is still null; after a link click its null
        // could no longer be checked.
        Click(new Vector2(plain.X, plain.Y));
        Assert.Null(_panel.LastLink);

        Click(new Vector2(onPrivacy.X, onPrivacy.Y));
        Assert.Equal("privacy", _panel.LastLink);
    }
}

/*
 * Checks the UI root and its levels: how the canvas is scaled, which panel draws over which, what
 * survives a scene change and in what order panels close. Panels are opened through the static
 * UIKit, which works on the current engine, and the tests look at the resulting transforms or the
 * draw list. Several panels here share the class RecordingPanel, so the template name tells them
 * apart.
 */
using System.Numerics;
using Porthole.Engine;
using Porthole.UI;

namespace Porthole.Panels.Tests;

public sealed class RootAndLevelTests : PanelFixture
{
    [Fact]
    public void The_root_is_an_overlay_canvas_with_one_stretched_child_per_level_in_draw_order()
    {
        var root = UIKit.Root;

        Assert.Same(root, UIKit.Root);
        Assert.Equal(RenderMode.ScreenSpaceOverlay, root.Canvas.RenderMode);
        Assert.Same(root.GameObject.GetComponent<CanvasScaler>(), root.Scaler);
        // The children follow the order of drawing, so a later level covers an earlier one.
        Assert.Equal(["Bg", "Base", "Common", "PopUp", "Forward"], root.Transform.Children.Select(c => c.GameObject.Name));
        Assert.All(Enum.GetValues<UILevel>(), level =>
        {
            var rect = root.GetLevel(level);
            // Anchors from zero to one with no size delta make a level exactly as large as its
            // parent.
            Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta));
        });
        Assert.Same(Engine.Scenes.KeptScene, root.GameObject.Scene);
    }

    /// <summary>
    /// Match 1 scales by height, 720 / 1920 = 0.375, which makes the canvas about 3413 by 1920
    /// units. Match 0 scales by width, 1280 / 1080 or about 1.185, which gives 1080 by 607.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.375f)]
    [InlineData(0f, 1280f / 1080f)]
    public void The_root_resolution_and_match_set_the_canvas_scale(float match, float scale)
    {
        Engine.Screen.SetMetrics(1280, 720, 96);
        var root = UIKit.Root;

        root.SetResolution(1080, 1920, match);

        Assert.Equal(new Vector2(1080, 1920), root.ReferenceResolution);
        Assert.Equal(match, root.MatchWidthOrHeight);
        Assert.Equal(scale, root.Canvas.ScaleFactor, 4);
        var size = root.Canvas.RectTransform.Size;
        Assert.Equal(1280 / scale, size.X, 2);
        Assert.Equal(720 / scale, size.Y, 2);

        // Setting the match alone must recompute the scale. Going to the opposite end turns 0.375
        // into 1.185, or the reverse.
        root.MatchWidthOrHeight = 1 - match;
        Assert.NotEqual(scale, root.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void A_pop_up_draws_above_a_page_opened_after_it_and_a_reopened_panel_comes_to_the_front()
    {
        Template("Page", typeof(RecordingPanel), color: "#0000FF");
        Template("Dialog", typeof(RecordingPanel), color: "#FF0000");
        Template("Other", typeof(RecordingPanel), color: "#00FF00");

        // The dialog is opened first on purpose: it must still be drawn last, because the level
        // counts before the order of opening.
        var dialog = UIKit.OpenPanel<RecordingPanel>(UILevel.PopUp, templateName: "Dialog")!;
        var page = UIKit.OpenPanel<RecordingPanel>(UILevel.Base, templateName: "Page")!;
        var other = UIKit.OpenPanel<RecordingPanel>(UILevel.Base, templateName: "Other")!;
        Assert.Equal([Color.FromHex("#0000FF"), Color.FromHex("#00FF00"), Color.FromHex("#FF0000")], DrawnColors());

        // Reopened in its level, a panel comes to the front of it; reopened in another, it moves there.
        UIKit.OpenPanel<RecordingPanel>(UILevel.Base, templateName: "Page");
        // Base now holds Other at index 0 and Page at index 1, so green is drawn before blue.
        Assert.Equal(1, page.Transform.SiblingIndex);
        Assert.Equal([Color.FromHex("#00FF00"), Color.FromHex("#0000FF"), Color.FromHex("#FF0000")], DrawnColors());
        UIKit.OpenPanel<RecordingPanel>(UILevel.Forward, templateName: "Other");
        Assert.Same(UIKit.Root.GetLevel(UILevel.Forward), other.Transform.Parent);
        Assert.Equal(UILevel.Forward, other.Info.Level);
        Assert.Equal([Color.FromHex("#0000FF"), Color.FromHex("#FF0000"), Color.FromHex("#00FF00")], DrawnColors());
        Assert.Same(UIKit.Root.GetLevel(UILevel.PopUp), dialog.Transform.Parent);
    }

    [Fact]
    public void Panels_stay_open_across_scene_changes_and_a_new_engine_gets_a_new_root()
    {
        Template("Page", typeof(RecordingPanel));
        var root = UIKit.Root;
        var page = UIKit.OpenPanel<RecordingPanel>(templateName: "Page")!;
        Engine.Scenes.RegisterScene("Next");

        Engine.Scenes.LoadScene("Next");

        Assert.Same(root, UIKit.Root);
        Assert.Equal(PanelState.Opened, page.State);
        Assert.Same(page, UIKit.GetPanel<RecordingPanel>());

        var next = new GameEngine(new ManualClock());
        try
        {
            Assert.NotSame(root, UIKit.Root);
            Assert.Same(next, UIKit.Root.GameObject.Engine);
            Assert.Empty(UIKit.OpenPanels);
            Assert.Null(UIKit.GetPanel<RecordingPanel>());
        }
        finally
        {
            // The fixture's engine has to be made current again even when a check fails, since
            // building the second engine replaced it.
            next.Shutdown();
            Engine.MakeCurrent();
        }
    }

    [Fact]
    public void Closing_all_panels_closes_each_newest_first()
    {
        Template("A", typeof(RecordingPanel));
        Template("B", typeof(RecordingPanel));
        UIKit.OpenPanel<RecordingPanel>(templateName: "A");
        UIKit.OpenPanel<RecordingPanel>(UILevel.PopUp, templateName: "B");
        // Dropping the steps written while opening leaves only those of the closing. The filter
        // below is still needed, because a closing panel records other steps too.
        Steps.Entries.Clear();

        UIKit.CloseAllPanels();

        Assert.Equal(["B.OnClose", "A.OnClose"], Steps.Entries.Where(s => s.EndsWith(".OnClose", StringComparison.Ordinal)));
        Assert.Empty(UIKit.OpenPanels);
        Assert.All(Enum.GetValues<UILevel>(), level => Assert.Empty(UIKit.Root.GetLevel(level).Children));
    }

    /// <summary>
    /// Returns the fill colours in the order they are drawn, back to front, so the last entry is
    /// the topmost panel. Other kinds of draw command are left out.
    /// </summary>
    private List<Color> DrawnColors()
    {
        var list = new DrawList();
        SceneRenderer.BuildDrawList(Engine, list);
        return [.. list.Commands.Where(c => c.Kind == DrawCommandKind.FillRectangle).Select(c => c.Color)];
    }
}

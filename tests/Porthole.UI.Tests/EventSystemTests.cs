/*
 * Drives the UI event system through a scene helper: each test places images on a canvas,
 * simulates clicks, drags or pointer frames, and checks who was told and in what order. The probe
 * components write to one shared log, so an assertion covers both the receivers and their order
 * across objects. xUnit builds a new instance for every test case, so the scene and the log start
 * empty each time. Positions are pixels from the lower-left corner, and a child's position is
 * relative to its parent's lower-left corner.
 */
using Porthole.TestSupport;
using Porthole.UI;

namespace Porthole.UI.Tests;

public sealed class EventSystemTests
{
    private readonly UiScene _ui = new();
    private readonly List<string> _log = [];

    /// <summary>
    /// Layer names are static and outlive a test instance, so names set by another test have to be
    /// undone here.
    /// </summary>
    public EventSystemTests() => LayerNames.ResetToDefaults();

    // A covers (100..300, 100..300); B, its later sibling, covers (200..400, 200..400) and so is drawn over A.
    [Theory]
    [InlineData(250, 250, "B")]
    [InlineData(150, 150, "A")]
    [InlineData(350, 350, "B")]
    [InlineData(500, 500, null)]
    public void A_click_reaches_the_top_most_raycast_target(float x, float y, string? expected)
    {
        Clickable(_ui.Image("A", 100, 100, 200, 200));
        Clickable(_ui.Image("B", 200, 200, 200, 200));

        _ui.Click(new Vector2(x, y));

        Assert.Equal(expected is null ? [] : [expected], _log);
    }

    [Fact]
    public void Raycast_hits_come_top_most_first_in_the_order_the_renderer_draws()
    {
        // Every image covers (50, 50); each has its own colour so draw commands can be traced back to it.
        var names = new Dictionary<Color, string>();
        // The number of images made so far becomes the red channel (0, 0.1, 0.2, ...), which keeps
        // the colours distinct and lets them serve as dictionary keys. The colour must be set
        // before it is used as the key.
        Image Make(string name, Transform? parent = null)
        {
            var image = _ui.Image(name, 0, 0, 100, 100, parent);
            image.Color = new Color(names.Count / 10f, 0, 0);
            names[image.Color] = name;
            return image;
        }

        var panel = Make("Panel");
        Make("PanelChild", panel.Transform);
        var grandChild = Make("PanelGrandChild", Make("PanelChild2", panel.Transform).Transform);
        var late = Make("Late");
        Make("LateChild", late.Transform);
        // Reordering after creation shows that sibling order counts, not creation order: Late and
        // its child now come before Panel, and PanelChild2 with its child before PanelChild.
        late.Transform.SetAsFirstSibling();
        grandChild.Transform.Parent!.SetAsFirstSibling();

        // Only filled rectangles are traced back; a fill in a colour that Make did not hand out
        // would throw in the dictionary lookup.
        var drawn = _ui.Draw().Commands.Where(c => c.Kind == DrawCommandKind.FillRectangle).Select(c => names[c.Color]).ToList();
        var hits = _ui.Events.RaycastAll(new Vector2(50, 50)).Select(h => h.GameObject.Name).ToList();

        Assert.Equal(["Late", "LateChild", "Panel", "PanelChild2", "PanelGrandChild", "PanelChild"], drawn);
        Assert.Equal(Enumerable.Reverse(drawn), hits);
    }

    [Fact]
    public void A_click_on_a_child_without_a_handler_reaches_its_parent()
    {
        var parent = Clickable(_ui.Image("Parent", 100, 100, 300, 300));
        // Label covers (110..160, 110..160), so the click at (130, 130) lands on it first; having
        // no click probe, it passes the click up to Parent.
        _ui.Image("Label", 10, 10, 50, 50, parent.Transform);

        _ui.Click(new Vector2(130, 130));

        Assert.Equal(["Parent"], _log);
    }

    [Theory]
    [InlineData("raycast target off")]
    [InlineData("ignore raycast layer")]
    [InlineData("graphic disabled")]
    [InlineData("object inactive")]
    [InlineData("canvas disabled")]
    public void Graphics_that_cannot_be_hit_let_the_click_through(string change)
    {
        var below = _ui.Image("Below", 100, 100, 300, 300);
        Clickable(below);
        // Top gets a root canvas of its own, so that the "canvas disabled" case switches off Top
        // without also switching off Below. Both images cover the same rectangle and both log
        // clicks, so a hit on Top would show up in the log.
        var overlay = new GameObject(_ui.Engine, "Overlay", typeof(RectTransform), typeof(Canvas));
        var top = Clickable(_ui.Image("Top", 100, 100, 300, 300, overlay.Transform));
        switch (change)
        {
            case "raycast target off": top.RaycastTarget = false; break;
            case "ignore raycast layer": top.GameObject.Layer = LayerNames.IgnoreRaycast; break;
            case "graphic disabled": top.Enabled = false; break;
            case "object inactive": top.GameObject.SetActive(false); break;
            case "canvas disabled": overlay.GetComponent<Canvas>()!.Enabled = false; break;
        }

        _ui.Click(new Vector2(200, 200));

        Assert.Equal(["Below"], _log);
    }

    [Fact]
    public void Only_the_object_on_the_ignore_raycast_layer_is_skipped_not_its_children()
    {
        var parent = _ui.Image("Parent", 100, 100, 300, 300);
        parent.GameObject.Layer = LayerNames.IgnoreRaycast;
        // Child covers (100..150, 100..150), so the point (120, 120) lies inside both images and
        // only the layer keeps Parent out of the hits.
        _ui.Image("Child", 0, 0, 50, 50, parent.Transform);

        var hits = _ui.Events.RaycastAll(new Vector2(120, 120)).Select(h => h.GameObject.Name);

        Assert.Equal(["Child"], hits);
    }

    // The mask covers (100..200, 100..200); its child image covers (50..250, 50..250); a background covers it all.
    [Theory]
    [InlineData(150, 150, "Child")]
    [InlineData(60, 60, "Background")]
    [InlineData(240, 150, "Background")]
    [InlineData(200, 200, "Child")]
    public void A_mask_clips_hits_on_its_children_to_its_rect(float x, float y, string expected)
    {
        Clickable(_ui.Image("Background", 0, 0, 800, 600));
        var mask = _ui.Rect("Mask", 100, 100, 100, 100, null, typeof(RectMask2D));
        // The offset of -50 makes the child stick out of the mask on all sides. At (240, 150) the
        // point is inside the child but right of the mask, so Background gets the click; (200,
        // 200) is the mask's corner and still counts as inside.
        Clickable(_ui.Image("Child", -50, -50, 200, 200, mask.Transform));

        _ui.Click(new Vector2(x, y));

        Assert.Equal([expected], _log);
    }

    // The default drag threshold is 10 px from the press position; only the farthest point reached matters.
    [Theory]
    [InlineData(true, new float[] { 0 })]
    [InlineData(true, new float[] { 5, 9.5f })]
    [InlineData(false, new float[] { 10 })]
    [InlineData(false, new float[] { 40 })]
    [InlineData(false, new float[] { 40, 0 })]
    public void A_press_moved_past_the_drag_threshold_is_not_a_click(bool expectClick, float[] offsets)
    {
        Clickable(_ui.Image("Target", 100, 100, 300, 300));
        var press = new Vector2(200, 200);

        // The first point is the press and the last is where the button is released. An offset of
        // exactly 10 already counts as a drag, and { 40, 0 } gives no click even though the
        // release is back at the press point.
        _ui.Drag([press, .. offsets.Select(dx => press + new Vector2(dx, 0))]);

        Assert.Equal(expectClick ? ["Target"] : [], _log);
    }

    [Fact]
    public void A_drag_goes_to_the_drag_handler_above_and_releases_the_press_it_takes_over()
    {
        var list = _ui.Image("List", 100, 100, 300, 300);
        list.GameObject.AddComponent<DragProbe>().Log = _log;
        // Item handles the press and the click but gets no drag probe, so the drag has to be found
        // further up, on List.
        var item = _ui.Image("Item", 0, 0, 300, 50, list.Transform);
        item.GameObject.AddComponent<DownProbe>().Log = _log;
        Clickable(item);

        _ui.Drag(new Vector2(200, 120), new Vector2(200, 125), new Vector2(200, 140), new Vector2(200, 160));

        // 5 px: below the threshold, nothing; 20 px: the drag starts and takes the press; 40 px: a drag step.
        Assert.Equal(["Item.Down", "List.BeginDrag", "Item.Up", "List.Drag", "List.Drag", "List.EndDrag"], _log);
    }

    [Fact]
    public void Hover_enters_and_exits_along_the_hierarchy()
    {
        var a = _ui.Image("A", 100, 100, 200, 200);
        var child = _ui.Image("Child", 10, 10, 50, 50, a.Transform);
        var b = _ui.Image("B", 400, 100, 200, 200);
        foreach (var graphic in new Graphic[] { a, child, b })
        {
            graphic.GameObject.AddComponent<PointerProbe>().Log = _log;
        }

        // The pointer visits A outside Child, then Child, then B, then empty space. Moving onto
        // Child does not exit A, since A is its parent; leaving both exits the child before the
        // parent, and B is entered only after that.
        _ui.Frame(new Vector2(200, 200));
        _ui.Frame(new Vector2(120, 120));
        _ui.Frame(new Vector2(450, 150));
        _ui.Frame(new Vector2(700, 500));

        Assert.Equal(["A.Enter", "Child.Enter", "Child.Exit", "A.Exit", "B.Enter", "B.Exit"], _log);
        Assert.Null(_ui.Events.HoveredObject);
    }

    [Fact]
    public void Wheel_movement_goes_to_the_first_scroll_handler_above_the_hovered_object()
    {
        var panel = _ui.Image("Panel", 100, 100, 300, 300);
        panel.GameObject.AddComponent<PointerProbe>().Log = _log;
        _ui.Image("Child", 0, 0, 50, 50, panel.Transform);

        // Child is the object under the pointer but has no probe, so Panel receives both the enter
        // and the scroll. The second frame has no wheel movement and must add nothing.
        _ui.Frame(new Vector2(120, 120), scroll: new Vector2(0, 1));
        _ui.Frame(new Vector2(120, 120));

        Assert.Equal(["Panel.Enter", "Panel.Scroll"], _log);
    }

    [Fact]
    public void Quick_presses_on_the_same_object_count_up_and_a_pause_starts_again()
    {
        var probe = Clickable(_ui.Image("Target", 100, 100, 300, 300)).GetComponent<ClickProbe>()!;
        var p = new Vector2(200, 200);

        _ui.Click(p);
        _ui.Click(p);
        // A second passes without a press, which ends the series, so the third click counts as 1
        // again instead of 3.
        _ui.Frame(p, seconds: 1);
        _ui.Click(p);

        Assert.Equal([1, 2, 1], probe.ClickCounts);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_next_click_still_arrives()
    {
        var target = _ui.Image("Target", 100, 100, 300, 300);
        var button = target.GameObject.AddComponent<Button>();
        var logged = new List<LogEntry>();
        _ui.Engine.Log.AddListener(logged.Add);
        var calls = 0;
        button.OnClick.AddListener(() =>
        {
            // Counting comes before the throw, so calls shows that the handler ran even though it
            // fails. An exception escaping from the first click would end the test before the
            // second.
            calls++;
            throw new InvalidOperationException("boom");
        });

        _ui.Click(new Vector2(200, 200));
        _ui.Click(new Vector2(200, 200));

        Assert.Equal(2, calls);
        Assert.Equal(2, logged.Count(e => e.Exception?.Message == "boom"));
    }

    private Graphic Clickable(Graphic graphic)
    {
        // Every probe gets the same list, which is what makes the order between objects visible.
        // The graphic is returned so that the call can wrap its creation.
        graphic.GameObject.AddComponent<ClickProbe>().Log = _log;
        return graphic;
    }
}

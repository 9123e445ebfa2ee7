/*
 * Drives keyboard focus through whole scenes, from key presses to activated links, clicked buttons
 * and drawn focus rings. The first test builds overlapping panels by hand and checks which
 * FocusScope gets the keys and in what order it visits its targets. The second focuses a link that
 * wraps and compares the outlines in the draw list with boxes computed from the layout. Rect
 * places the test objects, and AddButton builds on it to log clicks by name.
 */
using System.Numerics;
using Porthole.Engine;
using Porthole.TestSupport;

namespace Porthole.UI.Text.Tests;

public sealed class LinkFocusTests
{
    [Fact]
    public void A_dialog_takes_its_notices_links_in_text_order_then_its_buttons_and_activates_each()
    {
        // A full-screen back panel with a scope of its own, a button outside any scope, and the dialog on top at
        // screen (100..700, 100..500): a notice with two links at its top, Yes and No in a row at its bottom.
        var scene = TextScene.Create(CanvasKind.Overlay);
        var clicked = new List<string>();
        var back = Rect(scene, "Back", 0, 0, 800, 600, scene.Canvas.Transform);
        // This competing scope lies behind the dialog, so that the test can show that the keys go
        // to the topmost scope only.
        var backScope = back.AddComponent<FocusScope>();
        AddButton(scene, "Behind", 600, 520, 100, 40, back.Transform, clicked);
        AddButton(scene, "Outside", 20, 520, 100, 40, scene.Canvas.Transform, clicked);
        var dialog = Rect(scene, "Dialog", 100, 100, 600, 400, scene.Canvas.Transform);
        var scope = dialog.AddComponent<FocusScope>();
        // No is added before Yes but stands to its right (x 350 against 100), so the expected
        // order Yes, No can't come from the order of creation.
        AddButton(scene, "No", 350, 50, 150, 40, dialog.Transform, clicked);
        AddButton(scene, "Yes", 100, 50, 150, 40, dialog.Transform, clicked);
        // The notice is added last but its links must come first, because it lies above the
        // buttons: its lower edge is at y 250 and theirs at 50.
        var notice = Rect(scene, "Notice", 20, 250, 560, 100, dialog.Transform).AddComponent<RichTextLabel>();
        notice.Text = "Please read the <link=agreement>user agreement</link> and the <link=privacy>privacy statement</link>.";
        notice.FontSize = 20.48f;
        var activated = new List<string>();
        notice.LinkActivated += activated.Add;

        var order = new List<FocusTarget>();
        scope.GetFocusOrder(order);
        Assert.Same(scope, EventSystem.Instance.TopFocusScope);
        Assert.Equal(["link agreement", "link privacy", "Yes", "No"], order.ConvertAll(Describe));

        // Each Tab moves one target on and the key after it activates that target: Enter and Space
        // for the two links, then Enter for Yes. No is never reached, so it must not appear among
        // the clicks.
        scene.Key(Key.Tab);
        scene.Key(Key.Enter);
        scene.Key(Key.Tab);
        scene.Key(Key.Space);
        scene.Key(Key.Tab);
        scene.Key(Key.Enter);

        Assert.Equal(["agreement", "privacy"], activated);
        Assert.Equal(["Yes"], clicked);
        Assert.Null(backScope.FocusedTarget);
    }

    // The label and link layout of TextLinkHitTestTests: link w runs from 61.50 to 85.74 on line 1 (layout y 0 to
    // -23.84) and from 0 to 24.24 on line 2 (down to -47.68). Each line gets a ring 3 canvas units outside it and 2 units
    // wide, but never under 3 pixels wide.
    [Theory]
    [InlineData(CanvasKind.Overlay)]
    [InlineData(CanvasKind.OverlayScaled)]
    [InlineData(CanvasKind.PerspectiveCamera)]
    [InlineData(CanvasKind.PerspectiveCameraScaled)]
    public void The_ring_of_a_focused_link_goes_around_each_of_its_boxes(CanvasKind kind)
    {
        var scene = TextScene.Create(kind);
        var size = new Vector2(100, 60);
        // Two words and two spaces put the last link at 2 × (24.24 + 6.51) = 61.50. Its second
        // word would end at 116.49, past the width of 100, so the link breaks over two lines and
        // has two boxes.
        scene.AddLabel<RichTextLabel>("<link=a>xx</link> <link=b>xx</link> <link=w>xx xx</link>", size);
        var scope = scene.Canvas.GameObject.AddComponent<FocusScope>();

        // With nothing focused yet, Shift+Tab goes to the last target, which is the wrapped link.
        scene.Key(Key.Tab, shift: true);
        var rings = scene.DrawScene().Commands.Where(c => c.Kind == DrawCommandKind.RoundedOutline).ToList();

        Assert.Equal(2, rings.Count);
        (Vector2 Min, Vector2 Max)[] boxes = [(new(61.50f, -23.84f), new(85.74f, 0)), (new(0, -47.68f), new(24.24f, -23.84f))];
        // At scale 1 the 2 units are raised to the minimum of 3 pixels, which gives an outset of 3
        // + 3 = 6; at scale 2 they are 4 pixels and the outset is 6 + 4 = 10.
        var thickness = Math.Max(3, 2 * scene.Scale);
        var outset = (3 * scene.Scale) + thickness;
        for (var i = 0; i < boxes.Length; i++)
        {
            var min = scene.ScreenOf(size, boxes[i].Min) - new Vector2(outset);
            var max = scene.ScreenOf(size, boxes[i].Max) + new Vector2(outset);
            var ring = rings[i];
            // Screen y runs up and draw y runs down, so the ring's top edge comes from the box's
            // upper edge, max.Y.
            AssertNear(new Vector4(min.X, UiScene.ScreenHeight - max.Y, max.X - min.X, max.Y - min.Y), new Vector4(ring.X, ring.Y, ring.Width, ring.Height), kind);
            // The corner radius equals the outset. Both scalars are packed into a Vector4 only to
            // reuse the tolerance check.
            AssertNear(new Vector4(outset, thickness, 0, 0), new Vector4(ring.CornerRadius, ring.Thickness, 0, 0), kind);
            Assert.Equal(scope.RingColor, ring.Color);
        }
    }

    /// <summary>
    /// For a label the target's Part selects the link, so one label can stand for several targets;
    /// a button is told by its object's name.
    /// </summary>
    private static string Describe(FocusTarget target) => target.Element switch
    {
        RichTextLabel label => $"link {label.GetLinkId(target.Part)}",
        Component component => component.GameObject.Name,
        _ => "?",
    };

    /// <summary>A rectangle whose lower-left corner is (x, y) from its parent's lower-left.</summary>
    private static GameObject Rect(UiScene scene, string name, float x, float y, float width, float height, Transform parent)
    {
        var go = new GameObject(scene.Engine, name, typeof(RectTransform));
        go.Transform.SetParent(parent, worldPositionStays: false);
        var rect = go.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return go;
    }

    private static void AddButton(UiScene scene, string name, float x, float y, float width, float height, Transform parent, List<string> clicked)
    {
        var go = Rect(scene, name, x, y, width, height, parent);
        go.AddComponent<Image>();
        go.AddComponent<Button>().OnClick.AddListener(() => clicked.Add(name));
    }

    private static void AssertNear(Vector4 expected, Vector4 actual, CanvasKind kind) =>
        Assert.True(Vector4.Distance(expected, actual) < 0.05f, $"{kind}: expected {expected}, got {actual}");
}

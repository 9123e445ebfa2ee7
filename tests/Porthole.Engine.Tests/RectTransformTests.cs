/*
 * Checks the anchored layout of RectTransform against positions worked out by hand, on an engine
 * whose screen is 800 x 600. Each table row holds five layout inputs with the expected local rect
 * and world corners; a theory builds a rect, applies the row and compares both. One table places
 * the rect inside a 200 x 100 parent, the other directly in the screen. Two more tests cover a
 * screen that changes size after layout, and the reverse path from a world position to an anchored
 * position.
 */
using System.Numerics;

namespace Porthole.Engine.Tests;

public sealed class RectTransformTests
{
    private readonly GameEngine _engine;

    public RectTransformTests()
    {
        _engine = new GameEngine(new ManualClock());
        // The expected numbers rest on this size, including the screen centre (400, 300) at which
        // the parent sits.
        _engine.Screen.SetMetrics(800, 600, 96);
    }

    /// <summary>
    /// ExpectedRect is x, y, width and height measured from the rect's own pivot, whereas the two
    /// world values are opposite corners in screen coordinates. For the 10 x 5 margin row the size
    /// is (200 - 20, 100 - 10) = (180, 90), the rect starts at (-90, -45), and the world minimum is
    /// (400 - 90, 300 - 45) = (310, 255).
    /// </summary>
    public sealed record Layout(
        Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 SizeDelta, Vector2 AnchoredPosition,
        LayoutRect ExpectedRect, Vector2 ExpectedWorldMin, Vector2 ExpectedWorldMax);

    // The parent is 200 x 100 with a centred pivot, placed at the screen centre (400, 300), so its rect is
    // (-100, -50, 200, 100). Expected values by the anchored-layout rules:
    //   size  = parentSize * (anchorMax - anchorMin) + sizeDelta
    //   rect  = (-pivot * size, size)
    //   local = parentRect.min + parentRect.size * (anchorMin + (anchorMax - anchorMin) * pivot) + anchoredPosition
    //   world corners = (400, 300) + local + rect corners
    public static TheoryData<string, Layout> ChildLayouts => new()
    {
        {
            "stretch over the parent",
            new(V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(0, 0),
                new(-100, -50, 200, 100), V(300, 250), V(500, 350))
        },
        {
            "stretch with a 10 x 5 margin",
            new(V(0, 0), V(1, 1), V(0.5f, 0.5f), V(-20, -10), V(0, 0),
                new(-90, -45, 180, 90), V(310, 255), V(490, 345))
        },
        {
            // local = (-100, -50) + (200, 100) * (1, 1) + (-5, -5) = (95, 45)
            "top-right corner, pivot at its own top-right",
            new(V(1, 1), V(1, 1), V(1, 1), V(40, 20), V(-5, -5),
                new(-40, -20, 40, 20), V(455, 325), V(495, 345))
        },
        {
            // local = (-100, -50) + (10, 5) = (-90, -45)
            "bottom-left corner, pivot at its own bottom-left",
            new(V(0, 0), V(0, 0), V(0, 0), V(50, 30), V(10, 5),
                new(0, 0, 50, 30), V(310, 255), V(360, 285))
        },
        {
            // local = (-100, -50) + (200, 100) * (0.5, 0.5) = (0, 0); rect = (-0.25 * 80, -0.75 * 40, 80, 40)
            "centre anchor with an off-centre pivot",
            new(V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.25f, 0.75f), V(80, 40), V(0, 0),
                new(-20, -30, 80, 40), V(380, 270), V(460, 310))
        },
        {
            // local = (-100, -50) + (200, 100) * ((0, 1) + (1, 0) * (0.5, 1)) = (0, 50)
            "top bar stretched across",
            new(V(0, 1), V(1, 1), V(0.5f, 1), V(0, 20), V(0, 0),
                new(-100, -20, 200, 20), V(300, 330), V(500, 350))
        },
        {
            // size = (200 * 0.5 + 10, 100); local = (-100, -50) + (200, 100) * (0.25, 0) + (3, 4) = (-47, -46)
            "middle column with a bottom-left pivot and an offset",
            new(V(0.25f, 0), V(0.75f, 1), V(0, 0), V(10, 0), V(3, 4),
                new(0, 0, 110, 100), V(353, 254), V(463, 354))
        },
    };

    [Theory]
    [MemberData(nameof(ChildLayouts))]
    public void A_child_is_laid_out_inside_its_parent_rect(string name, Layout layout)
    {
        // The name only labels the row in the test output; it has no part in the layout.
        Assert.NotNull(name);
        var parent = NewRect("parent");
        // Only the size is set. The expected values hold as long as a new rect starts with centred
        // anchors and pivot and no offset, which puts this parent's corners at (300, 250) and
        // (500, 350).
        parent.SizeDelta = V(200, 100);
        var child = NewRect("child");
        // With false the child is not adjusted to keep its former place in the world. Apply comes
        // afterwards, so the row's values are laid out against this parent.
        child.SetParent(parent, worldPositionStays: false);
        Apply(child, layout);

        Assert.Equal(layout.ExpectedRect, child.Rect);
        AssertCorners(child, layout.ExpectedWorldMin, layout.ExpectedWorldMax);
    }

    // A rect without a rect parent is laid out in the screen, 800 x 600 with its origin at the lower left:
    // parentRect = (0, 0, 800, 600), so local = (800, 600) * (anchorMin + (anchorMax - anchorMin) * pivot) + anchoredPosition.
    public static TheoryData<string, Layout> ScreenLayouts => new()
    {
        {
            "full screen",
            new(V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(0, 0),
                new(-400, -300, 800, 600), V(0, 0), V(800, 600))
        },
        {
            // local = (800, 0) + (-10, 10) = (790, 10)
            "bottom-right badge",
            new(V(1, 0), V(1, 0), V(1, 0), V(100, 50), V(-10, 10),
                new(-100, 0, 100, 50), V(690, 10), V(790, 60))
        },
        {
            // local = (400, 300) + (0, 100) = (400, 400)
            "centred box above the middle",
            new(V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, 0.5f), V(200, 100), V(0, 100),
                new(-100, -50, 200, 100), V(300, 350), V(500, 450))
        },
    };

    [Theory]
    [MemberData(nameof(ScreenLayouts))]
    public void A_root_rect_is_laid_out_inside_the_screen(string name, Layout layout)
    {
        Assert.NotNull(name);
        // Left without a parent, so the anchors refer to the screen rect, whose origin is the
        // lower-left corner rather than a centre.
        var root = NewRect("root");
        Apply(root, layout);

        Assert.Equal(layout.ExpectedRect, root.Rect);
        AssertCorners(root, layout.ExpectedWorldMin, layout.ExpectedWorldMax);
    }

    [Fact]
    public void A_stretched_root_follows_the_screen_size()
    {
        var root = NewRect("root");
        root.StretchToParent();

        // The size changes after the stretch, so the bounds must follow the current screen; a
        // result stored at the time of stretching would still be 800 x 600.
        _engine.Screen.SetMetrics(1024, 768, 96);

        Assert.Equal(new LayoutRect(0, 0, 1024, 768), root.WorldBounds);
    }

    [Fact]
    public void Setting_the_world_position_moves_the_anchored_position()
    {
        var parent = NewRect("parent");
        parent.SizeDelta = V(200, 100);
        var child = NewRect("child");
        child.SetParent(parent, worldPositionStays: false);
        // Both anchors have to be in place before the position is set, because the anchored
        // position is measured from them. With the two equal, the pivot does not shift the
        // reference point either.
        child.AnchorMin = child.AnchorMax = V(0, 0);

        // The position is that of the child's pivot, so its size does not matter: (310, 260) less
        // the reference (300, 250) leaves (10, 10).
        child.Position = new Vector3(310, 260, 0);

        // The anchor reference is the parent's lower-left corner, world (300, 250).
        Assert.Equal(V(10, 10), child.AnchoredPosition);
    }

    /// <summary>
    /// Naming RectTransform as a component gives the object one from the start, which is why the
    /// result can be taken as non-null. The rect has no parent until a test sets one.
    /// </summary>
    private RectTransform NewRect(string name) =>
        new GameObject(_engine, name, typeof(RectTransform)).RectTransform!;

    /// <summary>
    /// Sets all five inputs of a row, with the anchored position last, after the anchors and pivot
    /// it is measured from.
    /// </summary>
    private static void Apply(RectTransform rect, Layout layout)
    {
        rect.AnchorMin = layout.AnchorMin;
        rect.AnchorMax = layout.AnchorMax;
        rect.Pivot = layout.Pivot;
        rect.SizeDelta = layout.SizeDelta;
        rect.AnchoredPosition = layout.AnchoredPosition;
    }

    /// <summary>
    /// Compares all four corners in their fixed order, then the bounds, which match the same two
    /// points because nothing here is rotated or scaled. No tolerance is needed: the fractions used
    /// are quarters and halves, which floats hold exactly.
    /// </summary>
    private static void AssertCorners(RectTransform rect, Vector2 min, Vector2 max)
    {
        // Lower-left, upper-left, upper-right, lower-right.
        Assert.Equal(
            [new(min.X, min.Y, 0), new(min.X, max.Y, 0), new(max.X, max.Y, 0), new(max.X, min.Y, 0)],
            rect.GetWorldCorners());
        Assert.Equal(LayoutRect.FromMinMax(min, max), rect.WorldBounds);
    }

    private static Vector2 V(float x, float y) => new(x, y);
}

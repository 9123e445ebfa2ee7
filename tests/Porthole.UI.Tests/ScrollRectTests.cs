/*
 * Checks how wheel, drag and direct assignment move a scroll view's content, and how its position
 * is reported and clipped. The constructor builds the viewport and content and runs one frame, so
 * each case starts at the top-left with normalized position (0, 1). Tests then drive input through
 * UiScene and compare the content's anchored position with the normalized one, two views of the
 * same state. SetContentSize also returns the content to its start, so it has to come before the
 * input in a test.
 */
using Porthole.TestSupport;
using Porthole.UI;

namespace Porthole.UI.Tests;

/// <summary>
/// A 200 x 200 viewport at screen (100..300, 100..300) with a 400 x 1000 content pinned by its top-left corner to
/// the viewport's top-left. Content anchored position (x, y) then means: x in -200..0 (0 shows the left edge),
/// y in 0..800 (0 shows the top). Normalized x = -x / 200, normalized y = 1 - y / 800.
/// </summary>
public sealed class ScrollRectTests
{
    private static readonly Vector2 _inView = new(200, 200);

    private readonly UiScene _ui = new();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;
    /// <summary>
    /// Collects the value passed with each change notice, so its length is the number of notices.
    /// </summary>
    private readonly List<Vector2> _changes = [];

    public ScrollRectTests()
    {
        var viewport = _ui.Image("Viewport", 100, 100, 200, 200);
        viewport.Color = Color.Clear;
        _scroll = viewport.GameObject.AddComponent<ScrollRect>();
        // Made empty and pinned to the lower left at first; SetContentSize then gives it the
        // top-left pin and real size that the numbers here rely on.
        _content = _ui.Rect("Content", 0, 0, 0, 0, viewport.Transform).RectTransform!;
        SetContentSize(400, 1000);
        // Fills the topmost 100 units of the 1000 high content, which puts it at screen y 200 to
        // 300 while the view is at the top.
        _ui.Image("Row", 0, 900, 400, 100, _content.Transform);
        _scroll.Content = _content;
        _scroll.OnValueChanged.AddListener(_changes.Add);
        // The pointer is kept away from the viewport. This frame must raise no change, or the
        // wheel cases that expect an empty list would fail.
        _ui.Frame(new Vector2(700, 500));
    }

    [Fact]
    public void Bounds_are_given_in_the_viewport_space_and_the_viewport_gets_a_mask()
    {
        Assert.Equal(new LayoutRect(0, 0, 200, 200), _scroll.ViewportBounds);
        // The space starts at the viewport's lower left: the content's top is at 200 and its
        // height is 1000, so its bottom is at 200 - 1000 = -800.
        Assert.Equal(new LayoutRect(0, -800, 400, 1000), _scroll.ContentBounds);
        Assert.Equal(new Vector2(0, 1), _scroll.NormalizedPosition);
        Assert.NotNull(_scroll.GetComponent<RectMask2D>());
    }

    // Sensitivity 20 per notch; positive wheel moves towards the start (top, left), so content moves down / right.
    [Theory]
    [InlineData(0, -1, 0, 20, 0, 0.975f)]
    [InlineData(0, -3, 0, 60, 0, 0.925f)]
    [InlineData(0, 1, 0, 0, 0, 1)]
    [InlineData(0, -100, 0, 800, 0, 0)]
    [InlineData(-3, 0, -60, 0, 0.3f, 1)]
    [InlineData(-100, 0, -200, 0, 1, 1)]
    [InlineData(2, 0, 0, 0, 0, 1)]
    public void The_wheel_scrolls_the_content_within_its_edges(float wheelX, float wheelY, float x, float y, float nx, float ny)
    {
        // Three notches down give y = 3 x 20 = 60 and 1 - 60 / 800 = 0.925; a hundred would give
        // 2000 and stop at 800.
        _ui.Frame(_inView, scroll: new Vector2(wheelX, wheelY));

        AssertNear(new Vector2(x, y), _content.AnchoredPosition);
        AssertNear(new Vector2(nx, ny), _scroll.NormalizedPosition);
        // A wheel turn that moves the content raises exactly one change, and one that is stopped
        // at the edge it already rests on raises none.
        Assert.Equal(x == 0 && y == 0 ? [] : [_scroll.NormalizedPosition], _changes);
    }

    [Fact]
    public void Wheel_over_a_child_of_the_content_scrolls_too()
    {
        // The point is over Row, which has no scroll handler of its own, so the wheel has to reach
        // the scroll view above it in the hierarchy.
        _ui.Frame(new Vector2(150, 280), scroll: new Vector2(0, -2));

        AssertNear(new Vector2(0, 40), _content.AnchoredPosition);
    }

    // The content follows the pointer from the press (threshold 10 px included) and stops at its edges.
    [Theory]
    [InlineData(0, 60, 0, 60, 0, 0.925f)]
    [InlineData(0, -60, 0, 0, 0, 1)]
    [InlineData(0, 5000, 0, 800, 0, 0)]
    [InlineData(-50, 30, -50, 30, 0.25f, 0.9625f)]
    [InlineData(-900, 0, -200, 0, 1, 1)]
    public void Dragging_moves_the_content_with_the_pointer_within_its_edges(float dx, float dy, float x, float y, float nx, float ny)
    {
        var to = _inView + new Vector2(dx, dy);

        // The midpoint gives the drag two held moves. For (-50, 30) the content ends at just that
        // offset, with no 10 px taken off: 50 / 200 = 0.25 and 1 - 30 / 800 = 0.9625.
        _ui.Drag(_inView, Vector2.Lerp(_inView, to, 0.5f), to);

        AssertNear(new Vector2(x, y), _content.AnchoredPosition);
        AssertNear(new Vector2(nx, ny), _scroll.NormalizedPosition);
        // Drag ends with a released frame, so the drag state must be cleared even when the pointer
        // ended far off the screen.
        Assert.False(_scroll.IsDragging);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, -100, 400)]
    [InlineData(1, 0, -200, 800)]
    [InlineData(0, 1, 0, 0)]
    [InlineData(0.25f, 0.75f, -50, 200)]
    [InlineData(-1, 2, 0, 0)]
    public void Setting_the_normalized_position_places_the_content(float nx, float ny, float x, float y)
    {
        // (0.25, 0.75) gives x = -0.25 x 200 = -50 and y = 0.25 x 800 = 200.
        _scroll.NormalizedPosition = new Vector2(nx, ny);

        AssertNear(new Vector2(x, y), _content.AnchoredPosition);
        // Values outside 0 to 1 are clamped, so (-1, 2) reads back as (0, 1), the top-left.
        AssertNear(new Vector2(Math.Clamp(nx, 0, 1), Math.Clamp(ny, 0, 1)), _scroll.NormalizedPosition);
        Assert.Equal(_scroll.HorizontalNormalizedPosition, _scroll.NormalizedPosition.X);
        Assert.Equal(_scroll.VerticalNormalizedPosition, _scroll.NormalizedPosition.Y);
    }

    [Fact]
    public void A_switched_off_axis_does_not_follow_the_pointer()
    {
        _scroll.Horizontal = false;

        _ui.Drag(_inView, _inView + new Vector2(-30, 30), _inView + new Vector2(-60, 60));

        // The pointer moved 60 on both axes; only the vertical part shows.
        AssertNear(new Vector2(0, 60), _content.AnchoredPosition);
    }

    // Width 150 and height 150 are both under the viewport's 200.
    [Theory]
    [InlineData(150, 1000, 0, 60)]
    [InlineData(400, 150, -60, 0)]
    [InlineData(150, 150, 0, 0)]
    public void Content_smaller_than_the_viewport_does_not_move_on_that_axis(float width, float height, float x, float y)
    {
        SetContentSize(width, height);
        // Taken after the resize, so it holds the resting place that a small axis must keep
        // through all the input below.
        var before = _scroll.ContentBounds;

        _ui.Drag(_inView, _inView + new Vector2(-30, 30), _inView + new Vector2(-60, 60));
        // One notch up takes y from 60 to 40 on the tall content. The assignment after it restores
        // 0.075 x 800 = 60, and on the wide content gives x = -0.3 x 200 = -60.
        _ui.Frame(_inView, scroll: new Vector2(0, 1));
        // Back to the drag's result on a large axis (the wheel moved y by 20); any value on a small one.
        _scroll.NormalizedPosition = new Vector2(width < 200 ? 0.7f : 0.3f, height < 200 ? 0.7f : 0.925f);

        AssertNear(new Vector2(x, y), _content.AnchoredPosition);
        Assert.Equal((width > 200, height > 200), (_scroll.CanScrollHorizontally, _scroll.CanScrollVertically));
        if (width < 200)
        {
            Assert.Equal(0, _scroll.HorizontalNormalizedPosition);
            Assert.Equal(before.X, _scroll.ContentBounds.X, 0.001f);
        }

        if (height < 200)
        {
            // An axis that cannot scroll reads 0 whatever was assigned; here that does not mean
            // the bottom, as it would on a tall content.
            Assert.Equal(0, _scroll.VerticalNormalizedPosition);
            Assert.Equal(before.Y, _scroll.ContentBounds.Y, 0.001f);
        }
    }

    [Fact]
    public void Content_outside_the_viewport_is_clipped_by_the_viewport_mask()
    {
        var commands = _ui.Draw().Commands;

        var push = commands.First(c => c.Kind == DrawCommandKind.PushClip);
        // Viewport (100..300, 100..300) on a 600 px high screen: draw y = 600 - 300 = 300.
        Assert.Equal((100f, 300f, 200f, 200f), (push.X, push.Y, push.Width, push.Height));
        // Row is the only 400 wide image. If it were not drawn the index would be -1 and the next
        // check would fail.
        var rowIndex = commands.ToList().FindIndex(c => c.Kind == DrawCommandKind.FillRectangle && c.Width == 400);
        Assert.True(rowIndex > commands.ToList().IndexOf(push));
        // Nothing is drawn after the viewport, so its pop closes the list.
        Assert.Equal(DrawCommandKind.PopClip, commands[^1].Kind);
    }

    private void SetContentSize(float width, float height)
    {
        // With both anchors on one point, SizeDelta is the size itself; with the pivot in the same
        // corner, a zero position puts the two top-left corners together.
        _content.AnchorMin = new Vector2(0, 1);
        _content.AnchorMax = new Vector2(0, 1);
        _content.Pivot = new Vector2(0, 1);
        _content.SizeDelta = new Vector2(width, height);
        _content.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Compares by distance, because results such as 1 - 60 / 800 are not exact in floating point.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.001f, $"expected {expected}, got {actual}");
}

using System.Numerics;
using Porthole.Engine;
using Porthole.TestSupport;

namespace Porthole.UI.Text.Tests;

public sealed class TextLinkHitTestTests
{
    // A 100 × 60 label at font size 20.48 (advances: x 12.12, space 6.51; line height 23.84). Line 1 is
    // "xx xx xx" (85.74 wide; one more " xx" would make 116.49): link a at 0–24.24, a space, link b at
    // 30.75–54.99, a space, then link w at 61.50–85.74; line 2 holds the rest of link w at 0–24.24.
    private const string Text = "<link=a>xx</link> <link=b>xx</link> <link=w>xx xx</link>";
    private static readonly Vector2 _size = new(100, 60);

    // Points in layout space (from the label's top-left corner, y up) and the link expected under each.
    private static readonly (string Name, Vector2 Point, int Link)[] _points =
    [
        ("middle of link a", new(12, -12), 0),
        ("middle of link b", new(42.75f, -12), 1),
        ("the space between a and b", new(27.5f, -12), TextLinkHitTest.NoLink),
        ("link w on line 1", new(73.5f, -12), 2),
        ("link w on line 2", new(12, -35.84f), 2),
        ("right of link w on line 2", new(60, -35.84f), TextLinkHitTest.NoLink),
        ("below the text", new(12, -55), TextLinkHitTest.NoLink),
        ("left of the label", new(-10, -12), TextLinkHitTest.NoLink),
    ];

    [Theory]
    [InlineData(CanvasKind.Overlay)]
    [InlineData(CanvasKind.OverlayScaled)]
    [InlineData(CanvasKind.PerspectiveCamera)]
    [InlineData(CanvasKind.PerspectiveCameraScaled)]
    public void The_link_under_a_screen_point_is_found(CanvasKind kind)
    {
        var scene = TextScene.Create(kind);
        var label = scene.AddLabel<RichTextLabel>(Text, _size);
        Assert.Same(scene.Camera, scene.Canvas.EventCamera);
        foreach (var (name, point, link) in _points)
        {
            var screen = scene.ScreenOf(_size, point);
            var found = TextLinkHitTest.FindIntersectingLink(label, screen, scene.Camera);
            Assert.True(link == found, $"{kind}, {name} (screen {screen}): expected {link}, got {found}");
        }
    }

    [Fact]
    public void Links_report_their_ids_and_their_boxes_in_local_space()
    {
        var scene = TextScene.Create(CanvasKind.Overlay);
        var label = scene.AddLabel<RichTextLabel>(Text, _size);
        Assert.Equal(3, label.LinkCount);
        Assert.Equal(["a", "b", "w"], Enumerable.Range(0, 3).Select(label.GetLinkId));
        Assert.Equal("w", TextLinkHitTest.FindIntersectingLinkId(label, scene.ScreenOf(_size, new Vector2(12, -35.84f)), null));
        Assert.Null(TextLinkHitTest.FindIntersectingLinkId(label, scene.ScreenOf(_size, new Vector2(27.5f, -12)), null));

        // The label's local rectangle is (-50, -30, 100, 60), so layout (x, y) is local (x - 50, y + 30).
        var boxes = label.GetLinkBoxes(2);
        Assert.Equal(2, boxes.Count);
        AssertNear(new LayoutRect(11.5f, 6.16f, 24.24f, 23.84f), boxes[0]);
        AssertNear(new LayoutRect(-50, -17.68f, 24.24f, 23.84f), boxes[1]);
    }

    [Fact]
    public void Moving_the_label_moves_its_links()
    {
        var scene = TextScene.Create(CanvasKind.Overlay);
        var label = scene.AddLabel<RichTextLabel>(Text, _size);
        var screen = scene.ScreenOf(_size, new Vector2(12, -12));
        Assert.Equal(0, TextLinkHitTest.FindIntersectingLink(label, screen, null));
        label.RectTransform.AnchoredPosition = new Vector2(0, 100);
        Assert.Equal(TextLinkHitTest.NoLink, TextLinkHitTest.FindIntersectingLink(label, screen, null));
        Assert.Equal(0, TextLinkHitTest.FindIntersectingLink(label, screen + new Vector2(0, 100), null));
    }

    private static void AssertNear(LayoutRect expected, LayoutRect actual) =>
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f
            && MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f,
            $"expected {expected}, got {actual}");
}

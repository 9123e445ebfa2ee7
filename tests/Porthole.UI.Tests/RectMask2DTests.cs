/*
 * Checks that a rectangular mask brackets its children's drawing with a push and a pop of its
 * clip, and that switching it off ends both clipping and hit filtering. The scene is built with
 * UiScene, and its draw commands are compared as short strings.
 */
using Porthole.TestSupport;
using Porthole.UI;

namespace Porthole.UI.Tests;

public sealed class RectMask2DTests
{
    private readonly UiScene _ui = new();

    [Fact]
    public void A_mask_pushes_its_clip_before_its_children_and_pops_it_after()
    {
        _ui.Image("Before", 0, 0, 10, 10);
        // The Image shares the object with the mask, so its own 300 wide fill comes before the
        // push and is not clipped by it.
        var outer = _ui.Rect("Outer", 100, 100, 300, 300, null, typeof(Image), typeof(RectMask2D));
        var inner = _ui.Rect("Inner", 50, 50, 100, 100, outer.Transform, typeof(RectMask2D));
        _ui.Image("InnerChild", 0, 0, 20, 20, inner.Transform);
        _ui.Image("OuterChild", 200, 200, 20, 20, outer.Transform);
        _ui.Image("After", 0, 0, 30, 30);

        var commands = _ui.Draw().Commands;

        // Widths tell the images apart. Draw tops on the 600 px screen: outer 600 - 400 = 200, inner 600 - 250 = 350.
        Assert.Equal(
            ["Fill 10", "Fill 300", "Push 100,200 300x300", "Push 150,350 100x100", "Fill 20", "Pop", "Fill 20", "Pop", "Fill 30"],
            commands.Select(Describe));
    }

    [Fact]
    public void A_disabled_mask_neither_clips_drawing_nor_hits()
    {
        var mask = _ui.Rect("Mask", 100, 100, 100, 100, null, typeof(RectMask2D));
        _ui.Image("Child", -50, -50, 200, 200, mask.Transform);
        mask.GetComponent<RectMask2D>()!.Enabled = false;

        Assert.DoesNotContain(_ui.Draw().Commands, c => c.Kind is DrawCommandKind.PushClip or DrawCommandKind.PopClip);
        // The child spans 50 to 250 on both axes, so (60, 60) hits it but lies outside the mask's
        // 100 to 200.
        Assert.Single(_ui.Events.RaycastAll(new Vector2(60, 60)));
    }

    private static string Describe(DrawCommand c) => c.Kind switch
    {
        DrawCommandKind.PushClip => $"Push {c.X},{c.Y} {c.Width}x{c.Height}",
        DrawCommandKind.PopClip => "Pop",
        _ => $"Fill {c.Width}",
    };
}

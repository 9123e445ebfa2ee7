/*
 * Checks how images turn into draw commands and how they answer raycasts. Most tests set up one
 * image, draw the scene and compare the recorded commands with values worked out by hand; the last
 * one asks the image directly whether points hit it. Expected positions pass from canvas units
 * through the canvas scale to screen pixels, and then to draw space, where y runs downwards.
 */
using Porthole.TestSupport;
using Porthole.UI;

namespace Porthole.UI.Tests;

public sealed class ImageTests
{
    private readonly UiScene _ui = new();

    // The image covers screen (100..300, 100..200): 200 x 100, aspect 2. A fitted sprite keeps its own aspect,
    // centred: square -> 100 x 100 at x 150; 20 x 80 (0.25) -> 25 x 100 at x 187.5; 100 x 10 (10) -> 200 x 20 at y 140.
    // Draw space flips y on the 600 px screen: top = 600 - (y + height).
    [Theory]
    [InlineData(50, 50, true, 150, 400, 100, 100)]
    [InlineData(20, 80, true, 187.5f, 400, 25, 100)]
    [InlineData(100, 10, true, 100, 440, 200, 20)]
    [InlineData(20, 80, false, 100, 400, 200, 100)]
    public void Preserve_aspect_fits_the_sprite_inside_the_rect(int spriteWidth, int spriteHeight, bool preserve, float x, float y, float width, float height)
    {
        var image = _ui.Image("Image", 100, 100, 200, 100);
        // The fit uses the smaller of the two ratios of rect to sprite: for 20 x 80 that is
        // min(200 / 20, 100 / 80) = 1.25, giving 25 x 100. Without preserved aspect the sprite is
        // stretched over the full 200 x 100.
        image.Sprite = Sprite.Whole(Texture2D.Solid("tex", spriteWidth, spriteHeight, Color.White));
        image.PreserveAspect = preserve;

        var command = Assert.Single(_ui.Draw().Commands);

        Assert.Equal(DrawCommandKind.Texture, command.Kind);
        Assert.Equal((x, y, width, height), (command.X, command.Y, command.Width, command.Height));
        // Fitting changes only the destination; the source stays the whole texture in its own
        // pixels.
        Assert.Equal(new LayoutRect(0, 0, spriteWidth, spriteHeight), command.SourceRect);
    }

    // A reference of 1600 x 1200 on the 800 x 600 screen scales the canvas by 0.5, in overlay and camera modes
    // alike: radius 20 -> 10 px, softness 16 -> 8 px, shadow offset (4, -8) -> 2 px right and 4 px down.
    [Theory]
    [InlineData(RenderMode.ScreenSpaceOverlay)]
    [InlineData(RenderMode.ScreenSpaceCamera)]
    public void Rounded_corners_and_shadow_are_drawn_in_screen_pixels(RenderMode mode)
    {
        var canvas = new GameObject(_ui.Engine, "Scaled", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        // Width and height give the same ratio (800 / 1600 = 600 / 1200 = 0.5), so the scale does
        // not depend on which of them the scaler follows.
        canvas.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(1600, 1200);
        var camera = new GameObject(_ui.Engine, "Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        canvas.GetComponent<Canvas>()!.WorldCamera = camera;
        canvas.GetComponent<Canvas>()!.RenderMode = mode;
        var image = _ui.Image("Card", 200, 200, 400, 200, canvas.Transform);
        var material = new Material("card-shader");
        image.Material = material;
        image.Color = new Color(1, 0.5f, 0.5f);
        // Softness is not set here, so the expected 8 px comes from the default of 16 times the
        // scale of 0.5.
        image.CornerRadius = 20;
        image.ShadowColor = new Color(0, 0, 0, 0.5f);
        image.ShadowOffset = new Vector2(4, -8);

        var commands = _ui.Draw().Commands;

        // Canvas units (200..600, 200..400) -> screen (100..300, 100..200) -> draw top 600 - 200 = 400.
        Assert.Equal([DrawCommandKind.Shadow, DrawCommandKind.FillRectangle], commands.Select(c => c.Kind));
        var (shadow, fill) = (commands[0], commands[1]);
        Assert.Equal((100f, 400f, 200f, 100f), Rounded(fill));
        // The shadow is the fill moved by the scaled offset: 100 + 4 × 0.5 = 102, and 400 + 8 ×
        // 0.5 = 404, because a negative y offset points down and draw y grows downwards.
        Assert.Equal((102f, 404f, 200f, 100f), Rounded(shadow));
        Assert.Equal(10, fill.CornerRadius, 0.01f);
        Assert.Equal(10, shadow.CornerRadius, 0.01f);
        Assert.Equal(8, shadow.Softness, 0.01f);
        Assert.Same(material, fill.Material);
        Assert.Equal(new Color(1, 0.5f, 0.5f), fill.Color);
        Assert.Equal(new Color(0, 0, 0, 0.5f), shadow.Color);
    }

    [Fact]
    public void The_tint_multiplier_colours_the_drawing_and_fades_the_shadow()
    {
        var image = _ui.Image("Image", 100, 100, 200, 100);
        image.Color = new Color(1, 0.5f, 0.2f);
        image.ShadowColor = new Color(0, 0, 0, 0.8f);
        // The multiplier works channel by channel, alpha included: the fill becomes (1 × 0.5, 0.5
        // × 0.5, 0.2 × 0.5, 1 × 0.5) and the shadow's alpha 0.8 × 0.5 = 0.4. It applies only while
        // drawing, so Color itself must read back unchanged.
        image.TintMultiplier = new Color(0.5f, 0.5f, 0.5f, 0.5f);

        var commands = _ui.Draw().Commands;

        Assert.Equal(new Color(0, 0, 0, 0.4f), commands[0].Color);
        Assert.Equal(new Color(0.5f, 0.25f, 0.1f, 0.5f), commands[1].Color);
        Assert.Equal(new Color(1, 0.5f, 0.2f), image.Color);
    }

    [Fact]
    public void A_rotated_image_is_not_hit_in_the_empty_corners_of_its_bounds()
    {
        var image = _ui.Image("Diamond", 300, 200, 200, 200);
        image.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        image.RectTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);

        // Centre (300, 200); the diamond reaches 141 px along each axis but only 100 / cos 45 along the diagonal.
        Assert.True(image.Raycast(new Vector2(300, 330)));
        Assert.True(image.Raycast(new Vector2(340, 240)));
        // A point is inside the diamond when its x and y distances from the centre add up to at
        // most about 141. Here they are 90 + 90 = 180, a miss, although the point is within the
        // upright bounds checked next; (340, 240) gives 80, a hit.
        Assert.False(image.Raycast(new Vector2(390, 290)));
        Assert.True(image.ScreenRect.Contains(new Vector2(390, 290)));
    }

    /// <summary>
    /// Rounds to two decimals so that small float errors from scaling and the camera do not break
    /// the exact tuple comparison.
    /// </summary>
    private static (float, float, float, float) Rounded(DrawCommand c) =>
        (MathF.Round(c.X, 2), MathF.Round(c.Y, 2), MathF.Round(c.Width, 2), MathF.Round(c.Height, 2));
}

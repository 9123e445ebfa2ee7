/*
 * Checks how a canvas scaler turns the screen size into a canvas scale and a canvas size in
 * reference units. Each test builds a canvas with a scaler, changes either the screen or the
 * scaler, and reads the layout straight away without stepping the engine. The layout has to follow
 * from the change itself.
 */
using Porthole.UI;

namespace Porthole.UI.Tests;

public sealed class CanvasScalerTests
{
    // Reference 3200 x 1440. scale = 2^(log2(w / 3200) + (log2(h / 1440) - log2(w / 3200)) * match):
    //   3200 x 1440: both ratios 1, so 1 whatever the match;    1600 x 720: both ratios 0.5, so 0.5;
    //   2400 x 1080 by width: 2400 / 3200 = 0.75;               2048 x 1536 by height: 1536 / 1440 = 1.0667;
    //   2048 x 1536 by width: 2048 / 3200 = 0.64;
    //   1920 x 1080 half way: 2^((log2(0.6) + log2(0.75)) / 2) = sqrt(0.6 * 0.75) = 0.6708.
    [Theory]
    [InlineData(3200, 1440, 0f, 1f)]
    [InlineData(3200, 1440, 0.5f, 1f)]
    [InlineData(3200, 1440, 1f, 1f)]
    [InlineData(1600, 720, 0.3f, 0.5f)]
    [InlineData(2400, 1080, 0f, 0.75f)]
    [InlineData(2048, 1536, 1f, 1.0667f)]
    [InlineData(2048, 1536, 0f, 0.64f)]
    [InlineData(1920, 1080, 0.5f, 0.6708f)]
    public void A_scaled_canvas_spans_the_screen_in_reference_units(int width, int height, float match, float expectedScale)
    {
        var engine = new GameEngine(new ManualClock());
        // Starts from a size that no row uses, so the call to SetMetrics below is a real change in
        // each case.
        engine.Screen.SetMetrics(640, 480, 96);
        var go = new GameObject(engine, "Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var scaler = go.GetComponent<CanvasScaler>()!;
        scaler.ReferenceResolution = new Vector2(3200, 1440);
        scaler.MatchWidthOrHeight = match;

        // No frame step: a screen change lays the canvas out at once.
        engine.Screen.SetMetrics(width, height, 96);

        var canvas = go.GetComponent<Canvas>()!;
        Assert.Equal(expectedScale, canvas.ScaleFactor, 0.0001f);
        // The static function has to agree with the scale the live canvas ended up with.
        Assert.Equal(expectedScale, CanvasScaler.ScaleFactorFor(new Vector2(3200, 1440), match, width, height), 0.0001f);
        var size = canvas.RectTransform.Rect.Size;
        // The wide tolerance absorbs the rounding of the expected scale: 1536 / 1.0667 is about
        // 1439.95, not 1440.
        Assert.Equal(width / expectedScale, size.X, 0.5f);
        Assert.Equal(height / expectedScale, size.Y, 0.5f);
        var corners = canvas.RectTransform.GetWorldCorners();
        AssertNear(new Vector3(0, 0, 0), corners[0]);
        // World corners are in screen pixels, since the scale cancels out: 1600 x 720 is 3200 x
        // 1440 units at 0.5.
        AssertNear(new Vector3(width, height, 0), corners[2]);
    }

    [Fact]
    public void Changing_the_scaler_lays_the_canvas_out_before_the_next_frame()
    {
        var engine = new GameEngine(new ManualClock());
        engine.Screen.SetMetrics(800, 600, 96);
        var go = new GameObject(engine, "Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));

        // Both ratios are 0.5 (800 / 1600 and 600 / 1200), so the result does not depend on the
        // match value, which is left at its default.
        go.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(1600, 1200);

        Assert.Equal(new Vector2(1600, 1200), go.RectTransform!.Rect.Size);
        Assert.Equal(0.5f, go.RectTransform.LossyScale.X);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}

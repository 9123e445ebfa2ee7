using System.Numerics;
using Porthole.Engine;

namespace Porthole.UI.Text;

/// <summary>
/// Where a label's layout space lands on screen: the screen point (pixels from the lower-left) of the rectangle's
/// top-left corner and the screen steps of one canvas unit to the right and one up. Found by sending three points
/// of the rectangle through its world transform and its canvas, so it holds for overlay, scaled and camera
/// canvases alike (exactly wherever the rectangle's plane maps to the screen affinely, as a screen-space canvas does).
/// </summary>
internal readonly record struct ScreenFrame(Vector2 Origin, Vector2 AxisX, Vector2 AxisY)
{
    /// <summary>Screen pixels per canvas unit up: the factor that turns canvas font sizes into pixel sizes.</summary>
    public float PixelsPerUnit => AxisY.Length();

    public static ScreenFrame Of(Graphic graphic)
    {
        var rectTransform = graphic.RectTransform;
        var rect = rectTransform.Rect;
        var toWorld = rectTransform.LocalToWorldMatrix;
        var canvas = graphic.Canvas;
        var left = rect.X;
        var top = rect.Y + rect.Height;

        // Steps across the rectangle itself (a unit step when it is flat) keep perspective rounding small.
        var stepX = rect.Width > 1e-3f ? rect.Width : 1f;
        var stepY = rect.Height > 1e-3f ? rect.Height : 1f;
        var origin = ToScreen(canvas, toWorld, left, top);
        var right = ToScreen(canvas, toWorld, left + stepX, top);
        var down = ToScreen(canvas, toWorld, left, top - stepY);
        return new ScreenFrame(origin, (right - origin) / stepX, (origin - down) / stepY);
    }

    /// <summary>The screen point of a layout point.</summary>
    public Vector2 ToScreen(Vector2 layoutPoint) => Origin + (AxisX * layoutPoint.X) + (AxisY * layoutPoint.Y);

    /// <summary>The draw-space point (pixels from the top-left, y down) of a layout point.</summary>
    public Vector2 ToDraw(Vector2 layoutPoint, int screenHeight)
    {
        var screen = ToScreen(layoutPoint);
        return new Vector2(screen.X, screenHeight - screen.Y);
    }

    /// <summary>The draw-space step of an offset in canvas units (x right, y up).</summary>
    public Vector2 DrawOffset(Vector2 canvasOffset)
    {
        var screen = (AxisX * canvasOffset.X) + (AxisY * canvasOffset.Y);
        return new Vector2(screen.X, -screen.Y);
    }

    /// <summary>The draw-space bounds of a layout box of <paramref name="size"/> whose top-left corner is the origin.</summary>
    public LayoutRect ToDrawRect(Vector2 size, int screenHeight)
    {
        var a = ToDraw(Vector2.Zero, screenHeight);
        var b = ToDraw(new Vector2(size.X, 0), screenHeight);
        var c = ToDraw(new Vector2(0, -size.Y), screenHeight);
        var d = ToDraw(new Vector2(size.X, -size.Y), screenHeight);
        return LayoutRect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    private static Vector2 ToScreen(Canvas? canvas, Matrix4x4 toWorld, float x, float y)
    {
        var world = Vector3.Transform(new Vector3(x, y, 0), toWorld);
        return canvas is null ? new Vector2(world.X, world.Y) : canvas.WorldToScreen(world);
    }
}

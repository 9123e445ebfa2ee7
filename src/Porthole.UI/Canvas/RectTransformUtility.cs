using System.Numerics;
using Porthole.Engine;

namespace Porthole.UI;

/// <summary>
/// Screen-space geometry of layout rectangles: their corners and bounds in screen pixels (from the lower-left
/// corner), through the nearest canvas, and screen points turned back into a rectangle's local space.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The screen point of a world point, through the canvas at or above <paramref name="transform"/> (world x, y without one).</summary>
    public static Vector2 WorldToScreenPoint(Transform transform, Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var canvas = Canvas.Of(transform);
        return canvas is null ? new Vector2(world.X, world.Y) : canvas.WorldToScreen(world);
    }

    /// <summary>Writes the four screen corners of <paramref name="rect"/>: lower-left, upper-left, upper-right, lower-right.</summary>
    public static void GetScreenCorners(RectTransform rect, Span<Vector2> corners)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        Span<Vector3> world = stackalloc Vector3[4];
        rect.GetWorldCorners(world);
        var canvas = Canvas.Of(rect);
        for (var i = 0; i < 4; i++)
        {
            corners[i] = canvas is null ? new Vector2(world[i].X, world[i].Y) : canvas.WorldToScreen(world[i]);
        }
    }

    /// <summary>The axis-aligned screen bounds of <paramref name="rect"/>'s corners.</summary>
    public static LayoutRect GetScreenRect(RectTransform rect)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetScreenCorners(rect, c);
        return Bounds(c);
    }

    /// <summary>
    /// Whether a screen point lies inside <paramref name="rect"/>'s screen quadrilateral (edges included), so a
    /// rotated rectangle is not hit in the empty corners of its bounds.
    /// </summary>
    public static bool ContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetScreenCorners(rect, c);
        if (!Bounds(c).Contains(screenPoint))
        {
            return false;
        }

        // Inside a convex quadrilateral: the point is on the same side of every edge (either winding).
        var positive = false;
        var negative = false;
        for (var i = 0; i < 4; i++)
        {
            var a = c[i];
            var b = c[(i + 1) % 4];
            var cross = ((b.X - a.X) * (screenPoint.Y - a.Y)) - ((b.Y - a.Y) * (screenPoint.X - a.X));
            positive |= cross > 1e-4f;
            negative |= cross < -1e-4f;
        }

        return !(positive && negative);
    }

    /// <summary>
    /// The point of <paramref name="rect"/>'s plane under a screen point, in the rectangle's local space; false when
    /// the view ray runs parallel to that plane.
    /// </summary>
    public static bool ScreenPointToLocalPoint(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var canvas = Canvas.Of(rect);
        var (origin, direction) = canvas is null ? (new Vector3(screenPoint, 0), Vector3.UnitZ) : canvas.ScreenRay(screenPoint);
        if (!IntersectPlane(origin, direction, rect.Position, Vector3.Transform(Vector3.UnitZ, rect.Rotation), out var world))
        {
            localPoint = default;
            return false;
        }

        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Where a ray meets a plane; false when it runs parallel to it.</summary>
    internal static bool IntersectPlane(Vector3 origin, Vector3 direction, Vector3 planePoint, Vector3 planeNormal, out Vector3 hit)
    {
        var denominator = Vector3.Dot(direction, planeNormal);
        if (MathF.Abs(denominator) < 1e-6f)
        {
            hit = default;
            return false;
        }

        var t = Vector3.Dot(planePoint - origin, planeNormal) / denominator;
        hit = origin + (direction * t);
        return true;
    }

    private static LayoutRect Bounds(ReadOnlySpan<Vector2> c)
    {
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return LayoutRect.FromMinMax(min, max);
    }
}

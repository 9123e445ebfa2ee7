namespace Porthole.Engine.Raylib;

/// <summary>A rectangle of whole pixels in draw space (origin top-left, y down), never of negative size.</summary>
/// <param name="X">Left edge.</param>
/// <param name="Y">Top edge.</param>
/// <param name="Width">Width, 0 or more.</param>
/// <param name="Height">Height, 0 or more.</param>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>The pixels whose centres lie inside the rectangle: each edge rounded to the nearest pixel boundary.</summary>
    public static PixelRect Round(float x, float y, float width, float height)
    {
        var left = (int)MathF.Round(x);
        var top = (int)MathF.Round(y);
        var right = (int)MathF.Round(x + Math.Max(width, 0));
        var bottom = (int)MathF.Round(y + Math.Max(height, 0));
        return new PixelRect(left, top, Math.Max(right - left, 0), Math.Max(bottom - top, 0));
    }

    /// <summary>The overlap with <paramref name="other"/>; empty (at the clamped corner) when they do not overlap.</summary>
    public PixelRect Intersect(PixelRect other)
    {
        var left = Math.Max(X, other.X);
        var top = Math.Max(Y, other.Y);
        var right = Math.Min(X + Width, other.X + other.Width);
        var bottom = Math.Min(Y + Height, other.Y + other.Height);
        return new PixelRect(left, top, Math.Max(right - left, 0), Math.Max(bottom - top, 0));
    }
}

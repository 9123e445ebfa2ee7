using System.Globalization;
using Porthole.Engine;

namespace App;

/// <summary>
/// The room the native buttons take from the page: the strip along the web view's right or bottom edge that
/// holds them all, in CSS pixels, margin included. Only one of the two is ever set, the strip that costs the page
/// less area. The page reads them from two custom properties on its root element and keeps its controls out of
/// the strip.
/// </summary>
/// <param name="Right">Width, in CSS pixels, of the strip along the right edge.</param>
/// <param name="Bottom">Height, in CSS pixels, of the strip along the bottom edge.</param>
public readonly record struct PageInsets(int Right, int Bottom)
{
    /// <summary>The page's custom property for the right strip.</summary>
    public const string RightProperty = "--porthole-inset-right";

    /// <summary>The page's custom property for the bottom strip.</summary>
    public const string BottomProperty = "--porthole-inset-bottom";

    /// <summary>Room, in CSS pixels, kept between the buttons and the page's content; it also takes their shadow and focus ring.</summary>
    public const float MarginCssPixels = 16;

    /// <summary>
    /// The strip that holds <paramref name="buttons"/> inside <paramref name="view"/>, both in window pixels (y up),
    /// where one CSS pixel is <paramref name="cssScale"/> window pixels. Empty rectangles and buttons wholly
    /// outside the view take no room.
    /// </summary>
    public static PageInsets Around(LayoutRect view, ReadOnlySpan<LayoutRect> buttons, float cssScale)
    {
        var scale = cssScale > 0 && float.IsFinite(cssScale) ? cssScale : 1;
        var left = float.PositiveInfinity;
        var top = float.NegativeInfinity;
        foreach (var button in buttons)
        {
            var outside = button.X >= view.Max.X || button.Max.X <= view.X || button.Y >= view.Max.Y || button.Max.Y <= view.Y;
            if (button.Width <= 0 || button.Height <= 0 || outside)
            {
                continue;
            }

            left = Math.Min(left, button.X);
            top = Math.Max(top, button.Max.Y);
        }

        if (float.IsInfinity(left))
        {
            return default;
        }

        var widthCss = view.Width / scale;
        var heightCss = view.Height / scale;
        var right = Math.Min(widthCss, ((view.Max.X - left) / scale) + MarginCssPixels);
        var bottom = Math.Min(heightCss, ((top - view.Y) / scale) + MarginCssPixels);
        return right * heightCss <= bottom * widthCss
            ? new PageInsets((int)MathF.Ceiling(right), 0)
            : new PageInsets(0, (int)MathF.Ceiling(bottom));
    }

    /// <summary>The script that gives the page these insets; it answers "insets" and the two figures.</summary>
    public string ToScript() => string.Format(
        CultureInfo.InvariantCulture,
        "(function (s) {{ s.setProperty('{0}', '{1}px'); s.setProperty('{2}', '{3}px'); return 'insets {1} {3}'; }})(document.documentElement.style)",
        RightProperty,
        Right,
        BottomProperty,
        Bottom);
}

using System.Numerics;
using Porthole.Engine;

namespace Porthole.UI;

/// <summary>
/// Base of everything drawn on a canvas: a colour, a tint multiplier that controls (such as buttons) set without
/// touching that colour, an optional material override, and whether the pointer can hit it. Its rectangle is its
/// object's layout rectangle, converted to screen space through the nearest canvas. Subclasses draw with
/// <see cref="DrawnColor"/>.
/// </summary>
public abstract class Graphic : Component, IDrawable, IColorTarget
{
    /// <summary>The graphic's own colour, alpha included.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>A multiplier applied to <see cref="Color"/> when drawing, set by controls for their state tints; white leaves the colour as it is.</summary>
    public Color TintMultiplier { get; set; } = Color.White;

    /// <summary>The colour drawn: <see cref="Color"/> times <see cref="TintMultiplier"/>.</summary>
    public Color DrawnColor => Color * TintMultiplier;

    /// <summary>Whether pointer events can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A material drawn with instead of the default; null draws the default way.</summary>
    public Material? Material { get; set; }

    /// <summary>The object's layout rectangle.</summary>
    public RectTransform RectTransform => GameObject.RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' needs a RectTransform.");

    /// <summary>The nearest canvas at or above this graphic, or null.</summary>
    public Canvas? Canvas => Canvas.Of(Transform);

    /// <summary>
    /// Screen pixels per local unit along the object's y axis, at its pivot: how canvas units such as corner radii
    /// become pixels, whatever the canvas's render mode.
    /// </summary>
    public float PixelsPerUnit
    {
        get
        {
            var origin = RectTransformUtility.WorldToScreenPoint(Transform, Transform.TransformPoint(Vector3.Zero));
            var up = RectTransformUtility.WorldToScreenPoint(Transform, Transform.TransformPoint(Vector3.UnitY));
            return Vector2.Distance(origin, up);
        }
    }

    /// <summary>The four corners in screen space (pixels from the lower-left): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners) => RectTransformUtility.GetScreenCorners(RectTransform, corners);

    /// <summary>The axis-aligned screen rectangle (pixels from the lower-left) of this graphic.</summary>
    public LayoutRect ScreenRect => RectTransformUtility.GetScreenRect(RectTransform);

    /// <summary>Whether a screen point (pixels from the lower-left) hits this graphic's screen quadrilateral.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => RectTransformUtility.ContainsScreenPoint(RectTransform, screenPoint);

    /// <summary>The rectangle in draw space (pixels from the top-left, y down) for <paramref name="list"/>.</summary>
    protected static LayoutRect ToDrawRect(DrawList list, LayoutRect screenRect)
    {
        ArgumentNullException.ThrowIfNull(list);
        return new LayoutRect(screenRect.X, list.ToDrawY(screenRect), screenRect.Width, screenRect.Height);
    }

    /// <inheritdoc />
    public abstract void AppendDrawCommands(DrawList list);
}

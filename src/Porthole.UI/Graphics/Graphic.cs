using System.Numerics;
using Porthole.Engine;

namespace Porthole.UI;

/// <summary>
/// Base of everything drawn on a canvas: a tint colour, an optional material override, and whether the
/// pointer can hit it. Its rectangle is its object's layout rectangle, converted to screen space through the
/// nearest canvas.
/// </summary>
public abstract class Graphic : Component, IDrawable, IColorTarget
{
    /// <summary>The tint colour, alpha included.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer events can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A material drawn with instead of the default; null draws the default way.</summary>
    public Material? Material { get; set; }

    /// <summary>The object's layout rectangle.</summary>
    public RectTransform RectTransform => GameObject.RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' needs a RectTransform.");

    /// <summary>The nearest canvas at or above this graphic, or null.</summary>
    public Canvas? Canvas => Canvas.Of(Transform);

    /// <summary>The four corners in screen space (pixels from the lower-left): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        Span<Vector3> world = stackalloc Vector3[4];
        RectTransform.GetWorldCorners(world);
        var canvas = Canvas;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = canvas is null ? new Vector2(world[i].X, world[i].Y) : canvas.WorldToScreen(world[i]);
        }
    }

    /// <summary>The axis-aligned screen rectangle (pixels from the lower-left) of this graphic.</summary>
    public LayoutRect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return LayoutRect.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a screen point (pixels from the lower-left) hits this graphic.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>The rectangle in draw space (pixels from the top-left, y down) for <paramref name="list"/>.</summary>
    protected static LayoutRect ToDrawRect(DrawList list, LayoutRect screenRect)
    {
        ArgumentNullException.ThrowIfNull(list);
        return new LayoutRect(screenRect.X, list.ToDrawY(screenRect), screenRect.Width, screenRect.Height);
    }

    /// <inheritdoc />
    public abstract void AppendDrawCommands(DrawList list);
}

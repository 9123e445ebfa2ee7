using System.Numerics;
using Porthole.Engine;

namespace Porthole.UI;

/// <summary>One graphic under a screen point, found by <see cref="EventSystem.RaycastAll(Vector2)"/>.</summary>
/// <param name="Graphic">The graphic that was hit.</param>
/// <param name="Canvas">The active canvas the graphic lies under.</param>
/// <param name="ScreenPosition">The screen point that was cast, in pixels from the lower-left corner.</param>
/// <param name="DrawOrder">The graphic's place in draw order among the graphics cast against; higher is drawn later, on top.</param>
public readonly record struct RaycastResult(Graphic Graphic, Canvas Canvas, Vector2 ScreenPosition, int DrawOrder)
{
    /// <summary>The object that carries the graphic.</summary>
    public GameObject GameObject => Graphic.GameObject;

    /// <summary>The camera of the canvas, or null for an overlay canvas.</summary>
    public Camera? EventCamera => Canvas.EventCamera;
}

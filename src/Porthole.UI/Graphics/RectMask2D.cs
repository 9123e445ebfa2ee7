using System.Numerics;
using Porthole.Engine;

namespace Porthole.UI;

/// <summary>
/// Clips everything drawn below its object to the object's screen rectangle (the axis-aligned bounds of its
/// corners): it adds a <see cref="DrawCommandKind.PushClip"/> before the children are drawn and the matching
/// <see cref="DrawCommandKind.PopClip"/> after them. The event system honours it too: a point outside the rectangle
/// cannot hit anything below it.
/// </summary>
public sealed class RectMask2D : Component, IDrawableGroup
{
    private bool _pushed;

    /// <summary>The clipping rectangle in screen pixels from the lower-left corner; empty without a layout rectangle.</summary>
    public LayoutRect ScreenRect => GameObject.RectTransform is { } rect ? RectTransformUtility.GetScreenRect(rect) : default;

    /// <summary>Whether a screen point lies inside the clipping rectangle (edges included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => GameObject.RectTransform is not null && ScreenRect.Contains(screenPoint);

    /// <inheritdoc />
    public void AppendDrawCommands(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        _pushed = false;
        if (GameObject.RectTransform is null)
        {
            return;
        }

        var rect = ScreenRect;
        list.Add(new DrawCommand(DrawCommandKind.PushClip, rect.X, list.ToDrawY(rect), rect.Width, rect.Height, Color.White));
        _pushed = true;
    }

    /// <inheritdoc />
    public void EndChildren(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!_pushed)
        {
            return;
        }

        _pushed = false;
        list.Add(new DrawCommand(DrawCommandKind.PopClip, 0, 0, 0, 0, Color.White));
    }
}

using System.Numerics;

namespace Porthole.Engine;

/// <summary>
/// A transform laid out inside its parent's rectangle by anchors, pivot, size delta and anchored position.
/// A rectangle with no layout parent is laid out inside the screen, whose lower-left corner is the origin.
/// </summary>
public sealed class RectTransform : Transform
{
    private float _z;

    /// <summary>Normalised lower-left anchor in the parent's rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Normalised upper-right anchor in the parent's rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Normalised point of this rectangle that its position refers to.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size minus the size spanned by the anchors; the plain size when the anchors coincide.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Offset of the pivot from the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The rectangle of the parent that this one is laid out in, in the parent's local space.</summary>
    public LayoutRect ParentRect
    {
        get
        {
            if (Parent is RectTransform parentRect)
            {
                return parentRect.Rect;
            }

            var screen = GameObject.Engine.Screen;
            return new LayoutRect(0, 0, screen.Width, screen.Height);
        }
    }

    /// <summary>The laid-out size.</summary>
    public Vector2 Size => (ParentRect.Size * (AnchorMax - AnchorMin)) + SizeDelta;

    /// <summary>The local rectangle, relative to the pivot.</summary>
    public LayoutRect Rect
    {
        get
        {
            var size = Size;
            return new LayoutRect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <inheritdoc />
    public override Vector3 LocalPosition
    {
        get
        {
            var xy = AnchorReference(ParentRect) + AnchoredPosition;
            return new Vector3(xy, _z);
        }
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference(ParentRect);
            _z = value.Z;
        }
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>Writes the four world corners into <paramref name="corners"/>, which must hold at least four.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0), m);
    }

    /// <summary>The axis-aligned bounds of the world corners.</summary>
    public LayoutRect WorldBounds
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0].AsVector2(), c[1].AsVector2()), Vector2.Min(c[2].AsVector2(), c[3].AsVector2()));
            var max = Vector2.Max(Vector2.Max(c[0].AsVector2(), c[1].AsVector2()), Vector2.Max(c[2].AsVector2(), c[3].AsVector2()));
            return LayoutRect.FromMinMax(min, max);
        }
    }

    /// <summary>Sets the anchors to stretch over the whole parent and clears the offsets.</summary>
    public void StretchToParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    private Vector2 AnchorReference(LayoutRect parent) =>
        parent.Min + (parent.Size * (AnchorMin + ((AnchorMax - AnchorMin) * Pivot)));
}

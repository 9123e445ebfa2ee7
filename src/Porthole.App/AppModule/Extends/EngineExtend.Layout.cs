using System.Numerics;
using Porthole.Engine;

namespace AppModule.Extends;

/// <summary>Small helpers over scene objects, transforms, layout rectangles, graphics, buttons, cameras and data.</summary>
public static partial class EngineExtend
{
    /// <summary>Layout presets, each one point used as minimum anchor, maximum anchor and pivot.</summary>
    public enum AnchorPreset
    {
        /// <summary>(0, 1).</summary>
        TopLeft = 0,

        /// <summary>(0.5, 1).</summary>
        TopCenter = 1,

        /// <summary>(1, 1).</summary>
        TopRight = 2,

        /// <summary>(0, 0.5).</summary>
        MiddleLeft = 3,

        /// <summary>(0.5, 0.5).</summary>
        MiddleCenter = 4,

        /// <summary>(1, 0.5).</summary>
        MiddleRight = 5,

        /// <summary>(0, 0).</summary>
        BottomLeft = 6,

        /// <summary>(0.5, 0).</summary>
        BottomCenter = 7,

        /// <summary>(1, 0).</summary>
        BottomRight = 8,
    }

    /// <summary>The point of a preset; numbers outside the table give the centre.</summary>
    public static Vector2 PresetPoint(AnchorPreset preset) => preset switch
    {
        AnchorPreset.TopLeft => new(0, 1),
        AnchorPreset.TopCenter => new(0.5f, 1),
        AnchorPreset.TopRight => new(1, 1),
        AnchorPreset.MiddleLeft => new(0, 0.5f),
        AnchorPreset.MiddleCenter => new(0.5f, 0.5f),
        AnchorPreset.MiddleRight => new(1, 0.5f),
        AnchorPreset.BottomLeft => new(0, 0),
        AnchorPreset.BottomCenter => new(0.5f, 0),
        AnchorPreset.BottomRight => new(1, 0),
        _ => new(0.5f, 0.5f),
    };

    /// <summary>The rectangle's size (its size delta).</summary>
    public static Vector2 GetSize(this RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.SizeDelta;
    }

    /// <summary>The size of a transform that is a layout rectangle; zero for a plain transform.</summary>
    public static Vector2 GetSize(this Transform transform) => transform is RectTransform rect ? rect.SizeDelta : Vector2.Zero;

    /// <summary>Sets the size.</summary>
    public static void SetSize(this RectTransform rect, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.SizeDelta = new Vector2(width, height);
    }

    /// <summary>Sets the size of a layout rectangle; does nothing on a plain transform.</summary>
    public static void SetSize(this Transform transform, float width, float height) => AsRect(transform)?.SetSize(width, height);

    /// <summary>Sets the width, keeping the height.</summary>
    public static void SetWidth(this RectTransform rect, float width)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.SizeDelta = rect.SizeDelta with { X = width };
    }

    /// <summary>Sets the width of a layout rectangle; does nothing on a plain transform.</summary>
    public static void SetWidth(this Transform transform, float width) => AsRect(transform)?.SetWidth(width);

    /// <summary>Sets the height, keeping the width.</summary>
    public static void SetHeight(this RectTransform rect, float height)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.SizeDelta = rect.SizeDelta with { Y = height };
    }

    /// <summary>Sets the height of a layout rectangle; does nothing on a plain transform.</summary>
    public static void SetHeight(this Transform transform, float height) => AsRect(transform)?.SetHeight(height);

    /// <summary>Sets width and height to <paramref name="size"/>.</summary>
    public static void SetSquareSize(this RectTransform rect, float size) => rect.SetSize(size, size);

    /// <summary>Sets width and height of a layout rectangle; does nothing on a plain transform.</summary>
    public static void SetSquareSize(this Transform transform, float size) => AsRect(transform)?.SetSquareSize(size);

    /// <summary>Sets the anchored position.</summary>
    public static void SetAnchoredPosition(this RectTransform rect, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.AnchoredPosition = position;
    }

    /// <summary>Sets the anchored position of a layout rectangle; does nothing on a plain transform.</summary>
    public static void SetAnchoredPosition(this Transform transform, Vector2 position) => AsRect(transform)?.SetAnchoredPosition(position);

    /// <summary>Sets the anchored position.</summary>
    public static void SetAnchoredPosition(this RectTransform rect, float x, float y) => rect.SetAnchoredPosition(new Vector2(x, y));

    /// <summary>Sets the anchored position of a layout rectangle; does nothing on a plain transform.</summary>
    public static void SetAnchoredPosition(this Transform transform, float x, float y) => AsRect(transform)?.SetAnchoredPosition(x, y);

    /// <summary>Sets the anchored x.</summary>
    public static void SetAnchoredPositionX(this RectTransform rect, float x)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.AnchoredPosition = rect.AnchoredPosition with { X = x };
    }

    /// <summary>Sets the anchored x of a layout rectangle; does nothing on a plain transform.</summary>
    public static void SetAnchoredPositionX(this Transform transform, float x) => AsRect(transform)?.SetAnchoredPositionX(x);

    /// <summary>Sets the anchored y.</summary>
    public static void SetAnchoredPositionY(this RectTransform rect, float y)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = y };
    }

    /// <summary>Sets the anchored y of a layout rectangle; does nothing on a plain transform.</summary>
    public static void SetAnchoredPositionY(this Transform transform, float y) => AsRect(transform)?.SetAnchoredPositionY(y);

    /// <summary>Sets the pivot.</summary>
    public static void SetPivot(this RectTransform rect, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.Pivot = new Vector2(x, y);
    }

    /// <summary>Sets the pivot of a layout rectangle; does nothing on a plain transform.</summary>
    public static void SetPivot(this Transform transform, float x, float y) => AsRect(transform)?.SetPivot(x, y);

    /// <summary>Sets minimum anchor, maximum anchor and pivot of the transform's layout rectangle to the preset's point.</summary>
    public static void SetAnchorPreset(this Transform transform, AnchorPreset preset)
    {
        if (AsRect(transform) is not { } rect)
        {
            return;
        }

        var point = PresetPoint(preset);
        rect.AnchorMin = point;
        rect.AnchorMax = point;
        rect.Pivot = point;
    }

    /// <summary>The local rectangle of the component's layout rectangle; empty for a plain transform.</summary>
    public static LayoutRect GetRect<T>(this T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.Transform is RectTransform rect ? rect.Rect : default;
    }

    /// <summary>The component's transform as a layout rectangle, or null when it is a plain transform.</summary>
    public static RectTransform? GetLayoutRect<T>(this T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.Transform as RectTransform;
    }

    private static RectTransform? AsRect(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform as RectTransform;
    }
}

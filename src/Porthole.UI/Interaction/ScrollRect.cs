using System.Numerics;
using Porthole.Engine;

namespace Porthole.UI;

/// <summary>
/// Scrolls a <see cref="Content"/> rectangle inside a <see cref="Viewport"/> (this object's rectangle unless
/// assigned) by moving the content's <see cref="RectTransform.AnchoredPosition"/>: with the mouse wheel
/// (<see cref="ScrollSensitivity"/> units per notch), by dragging, and from code or the keyboard through
/// <see cref="ScrollBy"/> and <see cref="BringIntoView"/>. Movement is clamped so the content never
/// leaves a gap at an edge of the viewport. On an axis where the content is no larger than the viewport nothing
/// moves and the normalized position stays 0. The content is clipped to the viewport by a <see cref="RectMask2D"/>
/// on the viewport, added at the first frame (or when the viewport is assigned later) if it has none.
/// <para>
/// For the pointer to reach the scroll view something under it must be a raycast target: usually an
/// <see cref="Image"/> on the viewport, transparent if need be.
/// </para>
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _viewport;
    private RectTransform? _content;
    private bool _started;
    private bool _dragging;
    private Vector2 _dragStartLocal;
    private Vector2 _contentStart;
    private Vector2 _lastReported;

    /// <summary>The rectangle that scrolls, usually a child of the viewport.</summary>
    public RectTransform? Content
    {
        get => _content;
        set
        {
            _content = value;
            _lastReported = (_viewport ?? GameObject.RectTransform) is null ? default : NormalizedPosition;
        }
    }

    /// <summary>The visible window; null uses this object's own rectangle.</summary>
    public RectTransform? Viewport
    {
        get => _viewport;
        set
        {
            _viewport = value;
            if (_started)
            {
                EnsureViewportMask();
            }
        }
    }

    /// <summary>Whether the pointer scrolls horizontally.</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>Whether the pointer scrolls vertically.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Viewport units (canvas units for an unscaled viewport) moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 20;

    /// <summary>Told the new <see cref="NormalizedPosition"/> whenever it changes.</summary>
    public ScrollRectEvent OnValueChanged { get; } = new();

    /// <summary>Whether a drag is under way.</summary>
    public bool IsDragging => _dragging;

    /// <summary>The rectangle used as the viewport: <see cref="Viewport"/>, or this object's rectangle.</summary>
    public RectTransform ViewRect => _viewport ?? GameObject.RectTransform
        ?? throw new InvalidOperationException($"ScrollRect on '{GameObject.Name}' needs a viewport or a RectTransform.");

    /// <summary>The viewport's rectangle, in the viewport's local space.</summary>
    public LayoutRect ViewportBounds => ViewRect.Rect;

    /// <summary>The bounds of the content's corners in the viewport's local space; empty without content.</summary>
    public LayoutRect ContentBounds
    {
        get
        {
            if (Content is null)
            {
                return default;
            }

            Span<Vector3> corners = stackalloc Vector3[4];
            Content.GetWorldCorners(corners);
            var view = ViewRect;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var corner in corners)
            {
                var local = view.InverseTransformPoint(corner);
                var p = new Vector2(local.X, local.Y);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }

            return LayoutRect.FromMinMax(min, max);
        }
    }

    /// <summary>The scroll position per axis, 0 to 1: x 0 shows the left edge and 1 the right, y 0 the bottom and 1 the top.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    /// <summary>The horizontal scroll position: 0 shows the left edge, 1 the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>The vertical scroll position: 0 shows the bottom edge, 1 the top.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>Whether the content is wider than the viewport, so it can scroll horizontally.</summary>
    public bool CanScrollHorizontally => CanScroll(0);

    /// <summary>Whether the content is taller than the viewport, so it can scroll vertically.</summary>
    public bool CanScrollVertically => CanScroll(1);

    /// <inheritdoc />
    public void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsActiveAndEnabled || Content is null)
        {
            return;
        }

        // Positive wheel values move towards the start: up shows what is above, left what is to the left.
        // A scroll view that scrolls one way only takes the larger wheel axis for that way.
        var wheel = eventData.ScrollDelta;
        if (Vertical && !Horizontal)
        {
            wheel = new Vector2(0, MathF.Abs(wheel.X) > MathF.Abs(wheel.Y) ? wheel.X : wheel.Y);
        }
        else if (Horizontal && !Vertical)
        {
            wheel = new Vector2(MathF.Abs(wheel.Y) > MathF.Abs(wheel.X) ? wheel.Y : wheel.X, 0);
        }

        var move = new Vector2(wheel.X, -wheel.Y) * ScrollSensitivity;
        MoveContentBy(Masked(move));
    }

    /// <summary>
    /// Moves the content by <paramref name="delta"/> viewport units (x right, y up; positive y shows what lies
    /// below) on the axes that scroll, stopping at its edges as the wheel does.
    /// </summary>
    public void ScrollBy(Vector2 delta)
    {
        if (IsActiveAndEnabled && Content is not null)
        {
            MoveContentBy(Masked(delta));
        }
    }

    /// <summary>
    /// Scrolls the least distance that brings <paramref name="screenRect"/> (pixels from the lower-left corner)
    /// inside the viewport, on the axes that scroll; where it is larger than the viewport, its top or left edge is
    /// brought in.
    /// </summary>
    public void BringIntoView(LayoutRect screenRect)
    {
        if (!IsActiveAndEnabled || Content is null
            || !RectTransformUtility.ScreenPointToLocalPoint(ViewRect, screenRect.Min, out var a)
            || !RectTransformUtility.ScreenPointToLocalPoint(ViewRect, screenRect.Max, out var b))
        {
            return;
        }

        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var view = ViewportBounds;
        MoveContentBy(Masked(new Vector2(
            ShiftIntoView(min.X, max.X, view.Min.X, view.Max.X, keepStart: true),
            ShiftIntoView(min.Y, max.Y, view.Min.Y, view.Max.Y, keepStart: false))));
    }

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsActiveAndEnabled || Content is null
            || !RectTransformUtility.ScreenPointToLocalPoint(ViewRect, eventData.PressPosition, out _dragStartLocal))
        {
            return;
        }

        // From the press, not from where the drag threshold was passed: the content stays under the pointer.
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!_dragging || !IsActiveAndEnabled || Content is null
            || !RectTransformUtility.ScreenPointToLocalPoint(ViewRect, eventData.Position, out var local))
        {
            return;
        }

        // The content follows the pointer from where the drag started, on the axes that scroll.
        var target = _contentStart + ViewToContentParent(Masked(local - _dragStartLocal));
        var current = Content.AnchoredPosition;
        Content.AnchoredPosition = new Vector2(
            Scrolls(0) ? target.X : current.X,
            Scrolls(1) ? target.Y : current.Y);
        Clamp();
        ReportIfChanged();
    }

    /// <inheritdoc />
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    /// <inheritdoc />
    protected override void Start()
    {
        _started = true;
        _lastReported = NormalizedPosition;
        EnsureViewportMask();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // The content may have been resized or moved by code: keep it inside the limits.
        if (Content is null)
        {
            return;
        }

        Clamp();
        ReportIfChanged();
    }

    /// <inheritdoc />
    protected override void OnDisable() => _dragging = false;

    /// <summary>
    /// How far to move content so that [low, high] lies in [viewLow, viewHigh]; a span larger than the view shows its
    /// low end when <paramref name="keepStart"/> (the left edge) and its high end otherwise (the top edge).
    /// </summary>
    private static float ShiftIntoView(float low, float high, float viewLow, float viewHigh, bool keepStart)
    {
        if (high - low > viewHigh - viewLow)
        {
            return keepStart ? viewLow - low : viewHigh - high;
        }

        if (low < viewLow)
        {
            return viewLow - low;
        }

        return high > viewHigh ? viewHigh - high : 0;
    }

    // Axis 0 is x, 1 is y.
    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private bool CanScroll(int axis) => Content is not null && Axis(ContentBounds.Size, axis) > Axis(ViewportBounds.Size, axis) + 1e-3f;

    private bool Scrolls(int axis) => (axis == 0 ? Horizontal : Vertical) && CanScroll(axis);

    private Vector2 Masked(Vector2 viewDelta) => new(Scrolls(0) ? viewDelta.X : 0, Scrolls(1) ? viewDelta.Y : 0);

    private float GetNormalized(int axis)
    {
        if (!CanScroll(axis))
        {
            return 0;
        }

        var view = ViewportBounds;
        var content = ContentBounds;
        var range = Axis(content.Size, axis) - Axis(view.Size, axis);
        return Math.Clamp((Axis(view.Min, axis) - Axis(content.Min, axis)) / range, 0, 1);
    }

    private void SetNormalized(int axis, float value)
    {
        if (!CanScroll(axis) || float.IsNaN(value))
        {
            return;
        }

        var view = ViewportBounds;
        var content = ContentBounds;
        var range = Axis(content.Size, axis) - Axis(view.Size, axis);
        var wantedMin = Axis(view.Min, axis) - (Math.Clamp(value, 0, 1) * range);
        var shift = wantedMin - Axis(content.Min, axis);
        MoveContentBy(axis == 0 ? new Vector2(shift, 0) : new Vector2(0, shift));
    }

    private void MoveContentBy(Vector2 viewDelta)
    {
        if (Content is null || viewDelta == Vector2.Zero)
        {
            return;
        }

        Content.AnchoredPosition += ViewToContentParent(viewDelta);
        Clamp();
        ReportIfChanged();
    }

    /// <summary>Shifts the content back so no gap opens between its edges and the viewport's, on the axes that scroll.</summary>
    private void Clamp()
    {
        if (Content is null)
        {
            return;
        }

        var view = ViewportBounds;
        var content = ContentBounds;
        var shift = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            if (!Scrolls(axis))
            {
                continue;
            }

            float delta = 0;
            if (Axis(content.Min, axis) > Axis(view.Min, axis))
            {
                delta = Axis(view.Min, axis) - Axis(content.Min, axis);
            }
            else if (Axis(content.Max, axis) < Axis(view.Max, axis))
            {
                delta = Axis(view.Max, axis) - Axis(content.Max, axis);
            }

            shift = axis == 0 ? shift with { X = delta } : shift with { Y = delta };
        }

        if (shift != Vector2.Zero)
        {
            Content.AnchoredPosition += ViewToContentParent(shift);
        }
    }

    /// <summary>A movement in the viewport's local space, in the space of the content's parent (where its anchored position lives).</summary>
    private Vector2 ViewToContentParent(Vector2 viewDelta)
    {
        var view = ViewRect;
        if (Content?.Parent is not { } parent || ReferenceEquals(parent, view))
        {
            return viewDelta;
        }

        var from = parent.InverseTransformPoint(view.TransformPoint(Vector3.Zero));
        var to = parent.InverseTransformPoint(view.TransformPoint(new Vector3(viewDelta, 0)));
        return new Vector2(to.X - from.X, to.Y - from.Y);
    }

    private void ReportIfChanged()
    {
        var now = NormalizedPosition;
        if (now == _lastReported)
        {
            return;
        }

        _lastReported = now;
        OnValueChanged.Invoke(now);
    }

    private void EnsureViewportMask()
    {
        var view = _viewport ?? GameObject.RectTransform;
        if (view is not null && !view.GameObject.IsDestroyed && view.GameObject.GetComponent<RectMask2D>() is null)
        {
            view.GameObject.AddComponent<RectMask2D>();
        }
    }
}

using System.Numerics;
using Porthole.Engine;

namespace Porthole.UI;

/// <summary>
/// Marks a subtree, usually a panel's root, whose focusable elements (<see cref="IFocusable"/>: interactable
/// buttons, links of rich text labels) the keyboard works. Only the top scope takes keys: of the active, enabled
/// scopes, the one drawn last (see <see cref="EventSystem.TopFocusScope"/>); with no scope open the keys are left
/// alone. The <see cref="EventSystem"/> hands it the keys each frame:
/// <list type="bullet">
/// <item>Tab focuses the next element in reading order, Shift+Tab the previous one, wrapping at either end.
/// Nothing is focused at first, so the first Tab focuses the first element and the first Shift+Tab the last.</item>
/// <item>Enter or Space presses the focused element: a button's click listeners run, a link raises its label's
/// link event.</item>
/// <item>Up and Down scroll the first active <see cref="ScrollRect"/> in the scope by <see cref="ArrowStepUnits"/>,
/// Page Up and Page Down by its viewport's height, Home and End to its top and bottom, stopping at its edges.</item>
/// <item>Escape raises <see cref="Cancelled"/>.</item>
/// </list>
/// Reading order is top to bottom, then left to right, by the top-left corners of the elements' rectangles on
/// screen; tops within <see cref="RowToleranceUnits"/> of a row's first element count as that row. A label's links
/// come in text order at the label's place. A pointer press anywhere clears the focus, and so does disabling the
/// scope. Focusing an element inside a scroll view scrolls it into view. The focused element gets a ring in
/// <see cref="RingColor"/> (or, where that does not stand out from the element and what surrounds it, a dark or a light
/// one, or a band of each), <see cref="RingGapUnits"/> outside its box and <see cref="RingThicknessUnits"/> wide (at
/// least <see cref="RingMinThicknessPixels"/>),
/// drawn after everything under the scope, clipped by the masks between the scope and the element.
/// </summary>
public sealed class FocusScope : Component, IDrawableGroup
{
    private readonly List<Entry> _order = [];
    private readonly List<FocusBox> _boxes = [];
    private EventSystem? _events;
    private FocusTarget? _focused;

    /// <summary>Raised when Escape is pressed while this scope takes keys.</summary>
    public event Action? Cancelled;

    /// <summary>The focused element part, or null when nothing is focused.</summary>
    public FocusTarget? FocusedTarget => _focused;

    /// <summary>The focus ring's colour.</summary>
    public Color RingColor { get; set; } = new(0.28f, 0.55f, 0.95f, 0.95f);

    /// <summary>The dark colour the ring falls back to where <see cref="RingColor"/> does not stand out.</summary>
    public Color RingDarkColor { get; set; } = new(0.05f, 0.07f, 0.1f);

    /// <summary>The light colour the ring falls back to where neither <see cref="RingColor"/> nor the dark one stands out.</summary>
    public Color RingLightColor { get; set; } = Color.White;

    /// <summary>The least contrast the ring keeps against the element and against what surrounds it.</summary>
    public float MinRingContrast { get; set; } = 3;

    /// <summary>The ring's least width in screen pixels, whatever the canvas's scale.</summary>
    public float RingMinThicknessPixels { get; set; } = 3;

    /// <summary>Canvas units between an element's box and the inner edge of its focus ring.</summary>
    public float RingGapUnits { get; set; } = 3;

    /// <summary>Width of the focus ring in canvas units.</summary>
    public float RingThicknessUnits { get; set; } = 2;

    /// <summary>Canvas units by which elements' tops may differ and still count as one row of the reading order.</summary>
    public float RowToleranceUnits { get; set; } = 8;

    /// <summary>Viewport units the Up and Down keys scroll by.</summary>
    public float ArrowStepUnits { get; set; } = 40;

    /// <summary>Fills <paramref name="targets"/> with every part that can take the focus now, in reading order.</summary>
    public void GetFocusOrder(List<FocusTarget> targets)
    {
        ArgumentNullException.ThrowIfNull(targets);
        BuildOrder();
        targets.Clear();
        foreach (var entry in _order)
        {
            targets.Add(new FocusTarget(entry.Element, entry.Part));
        }
    }

    /// <summary>
    /// The ring's colour for an element drawn in <paramref name="fill"/> (null: unknown) over <paramref name="surround"/>:
    /// the first of <see cref="RingColor"/>, <see cref="RingDarkColor"/> and <see cref="RingLightColor"/> whose contrast
    /// with both is at least <see cref="MinRingContrast"/>; null when none has, and a two-tone ring is drawn instead.
    /// </summary>
    public Color? RingColorFor(Color? fill, Color surround)
    {
        foreach (var candidate in (ReadOnlySpan<Color>)[RingColor, RingDarkColor, RingLightColor])
        {
            if (ContrastRatio(candidate, surround) >= MinRingContrast && (fill is not { } f || ContrastRatio(candidate, f) >= MinRingContrast))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>The contrast ratio of two opaque colours by their relative luminance, 1 (same) to 21 (black on white).</summary>
    public static float ContrastRatio(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05f) / (Math.Min(la, lb) + 0.05f);

        static float Luminance(Color c) => (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));

        static float Linear(float channel)
        {
            var v = Math.Clamp(channel, 0, 1);
            return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        }
    }

    /// <summary>Takes the focus off whatever has it.</summary>
    public void ClearFocus() => _focused = null;

    /// <inheritdoc />
    public void AppendDrawCommands(DrawList list)
    {
    }

    /// <inheritdoc />
    public void EndChildren(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (_focused is not { } target || !IsFocusable(target) || _events is not { IsDestroyed: false } events
            || !ReferenceEquals(events.TopFocusScope, this))
        {
            return;
        }

        _boxes.Clear();
        target.Element.GetFocusBoxes(target.Part, _boxes);
        var element = ((Component)target.Element).Transform;
        if (_boxes.Count == 0 || !TryGetClip(element, out var clip, out var clipped))
        {
            return;
        }

        // At least three pixels wide at any scale, so the ring reads at a glance.
        var pixelsPerUnit = PixelsPerUnit(element);
        var thickness = RingThicknessPixels(pixelsPerUnit);
        var gap = RingGapUnits * pixelsPerUnit;
        if (clipped)
        {
            list.Add(new DrawCommand(DrawCommandKind.PushClip, clip.X, list.ToDrawY(clip), clip.Width, clip.Height, Color.White));
        }

        var surround = SurroundColor(element);
        foreach (var box in _boxes)
        {
            var radius = Math.Max(box.CornerRadiusPixels, 0);
            if (RingColorFor(box.Fill, surround) is { } color)
            {
                AddRing(list, box.ScreenRect, gap + thickness, thickness, radius, color);
                continue;
            }

            // No one colour stands out from both the element and what is around it: a dark band outside a light one
            // does, whatever the two are.
            AddRing(list, box.ScreenRect, gap + (2 * thickness), thickness, radius, RingDarkColor);
            AddRing(list, box.ScreenRect, gap + thickness, thickness, radius, RingLightColor);
        }

        if (clipped)
        {
            list.Add(new DrawCommand(DrawCommandKind.PopClip, 0, 0, 0, 0, Color.White));
        }
    }

    /// <summary>Acts on one key event; the event system calls it while this scope takes keys.</summary>
    internal void HandleKey(InputEvent e)
    {
        if (e.Kind != InputEventKind.KeyDown)
        {
            return;
        }

        switch (e.Key)
        {
            case Key.Tab:
                MoveFocus((e.Modifiers & KeyModifiers.Shift) != 0 ? -1 : 1);
                break;
            case Key.Enter or Key.Space:
                // Once per press: a held key does not press the button again and again.
                if (!e.IsRepeat)
                {
                    ActivateFocused();
                }

                break;
            case Key.Escape:
                RaiseCancelled();
                break;
            default:
                ScrollByKey(e.Key);
                break;
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _events = EventSystem.InstanceIn(GameObject.Engine);
        _events.AddScope(this);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        _events?.RemoveScope(this);
        _focused = null;
    }

    private float RingThicknessPixels(float pixelsPerUnit) => Math.Max(RingMinThicknessPixels, RingThicknessUnits * pixelsPerUnit);

    private static void AddRing(DrawList list, LayoutRect box, float grow, float thickness, float radius, Color color)
    {
        var ring = Grow(box, grow);
        list.Add(new DrawCommand(DrawCommandKind.RoundedOutline, ring.X, list.ToDrawY(ring), ring.Width, ring.Height, color)
        {
            CornerRadius = radius + grow,
            Thickness = thickness,
        });
    }

    /// <summary>The colour around <paramref name="element"/>: that of the nearest graphic above it that is drawn opaque, else white.</summary>
    private static Color SurroundColor(Transform element)
    {
        for (var t = element.Parent; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { IsActiveAndEnabled: true } graphic && graphic.DrawnColor.A >= 0.9f)
                {
                    return graphic.DrawnColor;
                }
            }
        }

        return Color.White;
    }

    private static LayoutRect Grow(LayoutRect rect, float by) =>
        new(rect.X - by, rect.Y - by, rect.Width + (2 * by), rect.Height + (2 * by));

    /// <summary>Screen pixels per local unit along <paramref name="transform"/>'s y axis, through its canvas.</summary>
    private static float PixelsPerUnit(Transform transform)
    {
        var origin = RectTransformUtility.WorldToScreenPoint(transform, transform.TransformPoint(Vector3.Zero));
        var up = RectTransformUtility.WorldToScreenPoint(transform, transform.TransformPoint(Vector3.UnitY));
        return Vector2.Distance(origin, up);
    }

    private bool IsFocusable(FocusTarget target) =>
        target.Element is Component { IsActiveAndEnabled: true } component
        && target.Part >= 0 && target.Part < target.Element.FocusPartCount
        && component.Transform.IsChildOf(Transform);

    private void MoveFocus(int step)
    {
        BuildOrder();
        var count = _order.Count;
        if (count == 0)
        {
            _focused = null;
            return;
        }

        var index = -1;
        if (_focused is { } current)
        {
            for (var i = 0; i < count; i++)
            {
                if (ReferenceEquals(_order[i].Element, current.Element) && _order[i].Part == current.Part)
                {
                    index = i;
                    break;
                }
            }
        }

        var next = index < 0 ? (step > 0 ? 0 : count - 1) : (index + step + count) % count;
        var target = new FocusTarget(_order[next].Element, _order[next].Part);
        _focused = target;
        BringIntoView(target);
    }

    private void ActivateFocused()
    {
        if (_focused is not { } target || !IsFocusable(target))
        {
            return;
        }

        try
        {
            target.Element.ActivateFocusPart(target.Part);
        }
#pragma warning disable CA1031 // A failing listener is logged; the keyboard goes on working.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            var component = (Component)target.Element;
            GameObject.Engine.Log.Exception(ex, $"activating {component.GetType().Name} on '{component.GameObject.Name}'");
        }
    }

    private void RaiseCancelled()
    {
        try
        {
            Cancelled?.Invoke();
        }
#pragma warning disable CA1031 // A failing listener is logged; the keyboard goes on working.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            GameObject.Engine.Log.Exception(ex, $"cancelling focus scope '{GameObject.Name}'");
        }
    }

    private void ScrollByKey(Key key)
    {
        if (key is not (Key.Up or Key.Down or Key.PageUp or Key.PageDown or Key.Home or Key.End) || FirstScrollRect(Transform) is not { } scroll)
        {
            return;
        }

        var page = scroll.ViewportBounds.Height;
        var all = scroll.ContentBounds.Height;

        // Content moving up (positive y) shows what lies below.
        var down = key switch
        {
            Key.Up => -ArrowStepUnits,
            Key.Down => ArrowStepUnits,
            Key.PageUp => -page,
            Key.PageDown => page,
            Key.Home => -all,
            _ => all,
        };
        scroll.ScrollBy(new Vector2(0, down));
    }

    private static ScrollRect? FirstScrollRect(Transform transform)
    {
        if (!transform.GameObject.ActiveInHierarchy)
        {
            return null;
        }

        var components = transform.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ScrollRect { IsActiveAndEnabled: true } scroll)
            {
                return scroll;
            }
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (FirstScrollRect(children[i]) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Scrolls the nearest scroll view holding the target, if any, so the target and its ring are in view.</summary>
    private void BringIntoView(FocusTarget target)
    {
        var element = ((Component)target.Element).Transform;
        ScrollRect? scroll = null;
        for (var t = element; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true, Content: { } content } found && element.IsChildOf(content))
            {
                scroll = found;
                break;
            }

            if (ReferenceEquals(t, Transform))
            {
                break;
            }
        }

        if (scroll is null)
        {
            return;
        }

        _boxes.Clear();
        target.Element.GetFocusBoxes(target.Part, _boxes);
        if (_boxes.Count == 0)
        {
            return;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var box in _boxes)
        {
            min = Vector2.Min(min, box.ScreenRect.Min);
            max = Vector2.Max(max, box.ScreenRect.Max);
        }

        var pixelsPerUnit = PixelsPerUnit(element);
        var grow = (RingGapUnits * pixelsPerUnit) + (2 * RingThicknessPixels(pixelsPerUnit));
        scroll.BringIntoView(Grow(LayoutRect.FromMinMax(min, max), grow));
    }

    /// <summary>
    /// The intersection of the masks on the objects from <paramref name="element"/> up to, not including, this scope's
    /// object; false when nothing of it is left. <paramref name="clipped"/> tells whether there was any mask.
    /// </summary>
    private bool TryGetClip(Transform element, out LayoutRect clip, out bool clipped)
    {
        var min = new Vector2(float.MinValue);
        var max = new Vector2(float.MaxValue);
        clipped = false;
        for (var t = element; t is not null && !ReferenceEquals(t, Transform); t = t.Parent)
        {
            if (t.GameObject.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true } mask)
            {
                var rect = mask.ScreenRect;
                min = Vector2.Max(min, rect.Min);
                max = Vector2.Min(max, rect.Max);
                clipped = true;
            }
        }

        clip = clipped ? LayoutRect.FromMinMax(min, max) : default;
        return !clipped || (max.X > min.X && max.Y > min.Y);
    }

    /// <summary>Collects the focusable parts under this scope and sorts them into reading order.</summary>
    private void BuildOrder()
    {
        _order.Clear();
        var walk = 0;
        Collect(Transform, ref walk);
        if (_order.Count < 2)
        {
            return;
        }

        // Top to bottom first (screen y grows upwards), then rows: each row starts at its first, highest element.
        SortBy(static (a, b) => a.Top != b.Top ? a.Top > b.Top : a.Walk < b.Walk);
        var tolerance = RowToleranceUnits * PixelsPerUnit(Transform);
        var row = 0;
        var rowTop = _order[0].Top;
        for (var i = 0; i < _order.Count; i++)
        {
            var entry = _order[i];
            if (rowTop - entry.Top > tolerance)
            {
                row++;
                rowTop = entry.Top;
            }

            _order[i] = entry with { Row = row };
        }

        SortBy(static (a, b) => a.Row != b.Row ? a.Row < b.Row : a.Left != b.Left ? a.Left < b.Left : a.Walk < b.Walk);
    }

    private void Collect(Transform transform, ref int walk)
    {
        var go = transform.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IFocusable focusable || !components[i].IsActiveAndEnabled || go.RectTransform is not { } rect)
            {
                continue;
            }

            var parts = focusable.FocusPartCount;
            if (parts <= 0)
            {
                continue;
            }

            var screen = RectTransformUtility.GetScreenRect(rect);
            for (var part = 0; part < parts; part++)
            {
                _order.Add(new Entry(focusable, part, screen.Y + screen.Height, screen.X, walk++, 0));
            }
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], ref walk);
        }
    }

    /// <summary>A stable insertion sort of <see cref="_order"/> (a dialog holds a handful of elements); allocates nothing.</summary>
    private void SortBy(Func<Entry, Entry, bool> comesFirst)
    {
        for (var i = 1; i < _order.Count; i++)
        {
            var entry = _order[i];
            var j = i - 1;
            while (j >= 0 && comesFirst(entry, _order[j]))
            {
                _order[j + 1] = _order[j];
                j--;
            }

            _order[j + 1] = entry;
        }
    }

    /// <summary>One focusable part and where it sorts: the top and left of its component's screen rectangle.</summary>
    private readonly record struct Entry(IFocusable Element, int Part, float Top, float Left, int Walk, int Row);
}

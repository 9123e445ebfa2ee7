using System.Numerics;
using Porthole.Engine;
using Porthole.Tweening;
using Porthole.UI;

namespace AppModule.Extends;

/// <summary>Scrolls a scroll view so that a child of its content comes into view; one scroll tween per scroll view.</summary>
public static class ScrollViewExtend
{

    /// <summary>
    /// Tweens the normalised position on one axis so that <paramref name="target"/> comes into view: its top edge
    /// at the viewport's top (vertically) or its left edge at the viewport's left (horizontally), as far as the
    /// content allows. Replaces any scroll still running.
    /// </summary>
    public static void ScrollToChild(this ScrollRect scrollView, RectTransform target, bool vertical, float duration)
    {
        ArgumentNullException.ThrowIfNull(scrollView);
        ArgumentNullException.ThrowIfNull(target);
        if (scrollView.Content is null)
        {
            throw new InvalidOperationException($"Scroll view '{scrollView.GameObject.Name}' has no content.");
        }

        // Everything in the viewport's local space, where the normalised position is measured: y points up, so
        // an item further down the list has a lower top edge and needs a lower vertical position.
        var content = scrollView.ContentBounds;
        var view = scrollView.ViewportBounds;
        var item = BoundsIn(scrollView.ViewRect, target);
        var goal = scrollView.NormalizedPosition;

        // When the content is no larger than the viewport on the axis, everything is already visible: the
        // span is zero or negative, and the position on that axis stays where it is.
        if (vertical)
        {
            var span = content.Height - view.Height;
            if (span > 0)
            {
                var belowContentTop = content.Max.Y - item.Max.Y;
                goal.Y = Math.Clamp(1 - (belowContentTop / span), 0, 1);
            }
        }
        else
        {
            var span = content.Width - view.Width;
            if (span > 0)
            {
                var rightOfContentLeft = item.Min.X - content.Min.X;
                goal.X = Math.Clamp(rightOfContentLeft / span, 0, 1);
            }
        }

        StopScroll(scrollView);
        var running = RunningOf(scrollView);
        lock (running)
        {
            running[scrollView] = Tween.To(() => scrollView.NormalizedPosition, value => scrollView.NormalizedPosition = value, goal, duration)
                .SetTarget(scrollView);
        }
    }

    /// <summary>Scrolls vertically to <paramref name="target"/>, a layout rectangle inside the content.</summary>
    public static void ScrollToChildVertical(this ScrollRect scrollView, Transform target, float duration) =>
        scrollView.ScrollToChild(AsRect(target), vertical: true, duration);

    /// <summary>Scrolls horizontally to <paramref name="target"/>, a layout rectangle inside the content.</summary>
    public static void ScrollToChildHorizontal(this ScrollRect scrollView, Transform target, float duration) =>
        scrollView.ScrollToChild(AsRect(target), vertical: false, duration);

    /// <summary>Stops the scroll view's running scroll where it is; does nothing when none runs.</summary>
    public static void StopScroll(this ScrollRect scrollView)
    {
        ArgumentNullException.ThrowIfNull(scrollView);
        var running = RunningOf(scrollView);
        Tween? tween;
        lock (running)
        {
            running.Remove(scrollView, out tween);
        }

        tween?.Kill(complete: false);
    }

    /// <summary>The tween last started for the scroll view, or null.</summary>
    public static Tween? RunningScroll(this ScrollRect scrollView)
    {
        ArgumentNullException.ThrowIfNull(scrollView);
        var running = RunningOf(scrollView);
        lock (running)
        {
            return running.GetValueOrDefault(scrollView);
        }
    }

    /// <summary>The scrolls running in the scroll view's engine.</summary>
    private static RunningScrolls RunningOf(ScrollRect scrollView) =>
        scrollView.GameObject.Engine.Services.GetOrAdd(static () => new RunningScrolls());

    /// <summary>The bounds of <paramref name="rect"/>'s corners in <paramref name="space"/>'s local space.</summary>
    private static LayoutRect BoundsIn(RectTransform space, RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var local = space.InverseTransformPoint(corner);
            var point = new Vector2(local.X, local.Y);
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }

        return LayoutRect.FromMinMax(min, max);
    }

    private static RectTransform AsRect(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target as RectTransform
            ?? throw new ArgumentException($"'{target.GameObject.Name}' is not a layout rectangle.", nameof(target));
    }

    /// <summary>One engine's running scroll tweens, by scroll view.</summary>
    private sealed class RunningScrolls : Dictionary<ScrollRect, Tween>;
}

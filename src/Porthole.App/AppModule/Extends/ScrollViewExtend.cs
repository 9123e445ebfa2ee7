using Porthole.Engine;
using Porthole.Tweening;
using Porthole.UI;

namespace AppModule.Extends;

/// <summary>Scrolls a scroll view so that a child of its content comes into view; one scroll tween per scroll view.</summary>
public static class ScrollViewExtend
{
    private static readonly Dictionary<ScrollRect, Tween> _running = [];

    /// <summary>Tweens the normalised position toward <paramref name="target"/> on one axis, replacing any scroll still running.</summary>
    public static void ScrollToChild(this ScrollRect scrollView, RectTransform target, bool vertical, float duration)
    {
        ArgumentNullException.ThrowIfNull(scrollView);
        ArgumentNullException.ThrowIfNull(target);
        var content = scrollView.Content ?? throw new InvalidOperationException($"Scroll view '{scrollView.GameObject.Name}' has no content.");
        var viewport = scrollView.ViewRect;
        var local = content.InverseTransformPoint(target.Position);
        var size = target.Rect.Size;
        var contentSize = content.Rect.Size;
        var viewSize = viewport.Rect.Size;
        var current = scrollView.NormalizedPosition;
        var goal = current;

        // When the content is no larger than the viewport on the axis, everything is already visible: the
        // divisor is zero or negative, and the position on that axis stays where it is.
        if (vertical)
        {
            var span = contentSize.Y - viewSize.Y;
            if (span > 0)
            {
                goal.Y = Math.Clamp(1 - ((local.Y + size.Y) / span), 0, 1);
            }
        }
        else
        {
            var span = contentSize.X - viewSize.X;
            if (span > 0)
            {
                goal.X = Math.Clamp((local.X - size.X) / span, 0, 1);
            }
        }

        StopScroll(scrollView);
        _running[scrollView] = Tween.To(() => scrollView.NormalizedPosition, value => scrollView.NormalizedPosition = value, goal, duration)
            .SetTarget(scrollView);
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
        if (_running.Remove(scrollView, out var tween))
        {
            tween.Kill(complete: false);
        }
    }

    /// <summary>The tween last started for the scroll view, or null.</summary>
    public static Tween? RunningScroll(this ScrollRect scrollView) => _running.GetValueOrDefault(scrollView);

    private static RectTransform AsRect(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target as RectTransform
            ?? throw new ArgumentException($"'{target.GameObject.Name}' is not a layout rectangle.", nameof(target));
    }
}

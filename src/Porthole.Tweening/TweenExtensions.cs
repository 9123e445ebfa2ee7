using System.Numerics;
using Porthole.Engine;

namespace Porthole.Tweening;

/// <summary>Tween shortcuts for transforms and colour targets; each sets the tweened object as the tween's target.</summary>
public static class TweenExtensions
{
    /// <summary>Tweens the local scale to <paramref name="endValue"/>; with duration 0 and no delay it is set at once.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.LocalScale, v => transform.LocalScale = v, endValue, duration).SetTarget(transform);
    }

    /// <summary>Tweens the local scale to the uniform scale <paramref name="endValue"/> on every axis.</summary>
    public static Tween TweenScale(this Transform transform, float endValue, float duration) =>
        TweenScale(transform, new Vector3(endValue), duration);

    /// <summary>
    /// Punches the local scale: it swings out by <paramref name="punch"/>, then back and forth around its start
    /// value with swings that shrink linearly, and ends exactly on its start value. <paramref name="vibrato"/> is the
    /// number of oscillations (0: one swing out and back); <paramref name="elasticity"/> (0..1) scales the backward
    /// swings beyond the start value (0: never past it). Runs with <see cref="Ease.Linear"/> timing.
    /// </summary>
    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var tween = new PunchTween(transform, punch, duration, vibrato, elasticity);
        transform.GameObject.Engine.Tweens().Add(tween);
        return tween.SetEase(Ease.Linear).SetTarget(transform);
    }

    /// <summary>Tweens the colour, alpha included, to <paramref name="endValue"/>.</summary>
    public static Tween TweenColor(this IColorTarget target, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tween.To(() => target.Color, v => target.Color = v, endValue, duration).SetTarget(target);
    }

    /// <summary>
    /// Tweens only the alpha to <paramref name="endAlpha"/>; each step writes the target's colour as it is then
    /// with the new alpha, so a colour change made meanwhile is kept.
    /// </summary>
    public static Tween TweenFade(this IColorTarget target, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tween.To(() => target.Color.A, a => target.Color = target.Color.WithAlpha(a), endAlpha, duration).SetTarget(target);
    }
}

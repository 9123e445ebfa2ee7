using System.Globalization;
using System.Numerics;
using Porthole.Engine;
using Porthole.Tweening;
using Porthole.UI.Text;

namespace AppModule.Extends;

/// <summary>Ready-made tweens: counters on rich text labels that run on unscaled time, and endless scale loops.</summary>
public static class TweenExtend
{
    /// <summary>
    /// Counts the label from <paramref name="from"/> to <paramref name="to"/> on unscaled time, writing every step
    /// (through <paramref name="format"/> when given, else as a float's text), then runs <paramref name="onComplete"/>.
    /// </summary>
    public static void CountTo(this RichTextLabel label, int from, int to, float duration, Ease ease, Func<int, string>? format = null, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(label);
        Counter(label, from, to, duration, format).SetEase(ease).OnComplete(onComplete);
    }

    /// <summary>Counts the label from <paramref name="from"/> to <paramref name="to"/> on unscaled time along a custom easing curve.</summary>
    public static void CountTo(this RichTextLabel label, int from, int to, float duration, Func<float, float> curve)
    {
        ArgumentNullException.ThrowIfNull(label);
        Counter(label, from, to, duration, format: null).SetEase(curve);
    }

    /// <summary>Counts from 0 to <paramref name="target"/> in one second as money in hundredths, then pulses the label.</summary>
    public static void CountUpAndPulse(this RichTextLabel label, int target)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.CountTo(0, target, 1f, Ease.Linear, StringUtils.FormatCentsTrimmed, () => PunchScaleLoop(label.Transform, 0.5f));
    }

    /// <summary>An endless back-and-forth punch of the scale by <paramref name="strength"/> on every axis.</summary>
    public static void PunchScaleLoop(this Transform transform, float strength)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.PunchScale(new Vector3(strength), 0.5f, vibrato: 0, elasticity: 0.5f).SetLoopsForever(LoopType.Yoyo);
    }

    /// <summary>An endless back-and-forth uniform scale to <paramref name="scale"/> over one second, easing in and out.</summary>
    public static void BreatheScaleLoop(this Transform transform, float scale)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.TweenScale(scale, 1f).SetEase(Ease.InOutSine).SetLoopsForever(LoopType.Yoyo);
    }

    private static Tween Counter(RichTextLabel label, int from, int to, float duration, Func<int, string>? format) =>
        Tween.To(
                () => from,
                value => label.Text = format is null ? ((float)value).ToString(CultureInfo.CurrentCulture) : format(value),
                to,
                duration)
            .SetTarget(label)
            .SetUpdate(unscaled: true);
}

using System.Globalization;
using Porthole.Engine;
using Porthole.Tweening;
using Porthole.UI;
using Porthole.UI.Text;

namespace AppModule.Extends;

/// <summary>
/// Value tweens that drive a text label, a callback, a colour or a graphic's alpha, and zero-length delay
/// tweens that serve as timers. Each starts at once and is returned for further settings. Integer forms write
/// only when the value changes; float and colour forms write every step.
/// </summary>
public static class TweenModuleExtend
{
    /// <summary>Counts a plain label; each new integer is written as decimal text.</summary>
    public static Tween CounterTween(this TextLabel label, int from, int to, float duration) => IntCounter(label, from, to, duration, DecimalText);

    /// <summary>Counts a rich text label; each new integer is written as decimal text.</summary>
    public static Tween CounterTween(this RichTextLabel label, int from, int to, float duration) => IntCounter(label, from, to, duration, DecimalText);

    /// <summary>Counts a plain label; each new integer is written through <paramref name="format"/>.</summary>
    public static Tween CounterTween(this TextLabel label, int from, int to, float duration, Func<int, string> format) => IntCounter(label, from, to, duration, format);

    /// <summary>Counts a rich text label; each new integer is written through <paramref name="format"/>.</summary>
    public static Tween CounterTween(this RichTextLabel label, int from, int to, float duration, Func<int, string> format) => IntCounter(label, from, to, duration, format);

    /// <summary>Counts a plain label through floats, written with the invariant culture every step.</summary>
    public static Tween CounterTween(this TextLabel label, float from, float to, float duration) => FloatCounter(label, from, to, duration, InvariantText);

    /// <summary>Counts a rich text label through floats, written with the invariant culture every step.</summary>
    public static Tween CounterTween(this RichTextLabel label, float from, float to, float duration) => FloatCounter(label, from, to, duration, InvariantText);

    /// <summary>Counts a plain label through floats, written through <paramref name="format"/> every step.</summary>
    public static Tween CounterTween(this TextLabel label, float from, float to, float duration, Func<float, string> format) => FloatCounter(label, from, to, duration, format);

    /// <summary>Counts a rich text label through floats, written through <paramref name="format"/> every step.</summary>
    public static Tween CounterTween(this RichTextLabel label, float from, float to, float duration, Func<float, string> format) => FloatCounter(label, from, to, duration, format);

    /// <summary>Runs <paramref name="action"/> with each new integer from <paramref name="from"/> to <paramref name="to"/>; no tween target.</summary>
    public static Tween ValueTween(int from, int to, float duration, Action<int> action) => IntValue(null, from, to, duration, action);

    /// <summary>Runs <paramref name="action"/> with each new integer, with <paramref name="target"/> as tween target.</summary>
    public static Tween ValueTween(this Component target, int from, int to, float duration, Action<int> action) => IntValue(target, from, to, duration, action);

    /// <summary>Runs <paramref name="action"/> (when present) with every float step; no tween target.</summary>
    public static Tween ValueTween(float from, float to, float duration, Action<float>? action) => FloatValue(null, from, to, duration, action);

    /// <summary>Runs <paramref name="action"/> (when present) with every float step, with <paramref name="target"/> as tween target.</summary>
    public static Tween ValueTween(this Component target, float from, float to, float duration, Action<float>? action) => FloatValue(target, from, to, duration, action);

    /// <summary>Runs <paramref name="action"/> (when present) with every colour step, on the library's default ease.</summary>
    public static Tween ColorTween(this Component target, Color from, Color to, float duration, Action<Color>? action)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tween.To(() => from, value => action?.Invoke(value), to, duration).SetTarget(target);
    }

    /// <summary>Makes the graphic's alpha <paramref name="from"/> at once, then fades it to <paramref name="to"/> on the default ease.</summary>
    public static Tween FadeFromTween(this Graphic graphic, float from, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        graphic.SetAlpha(from);
        return graphic.TweenFade(to, duration).SetTarget(graphic);
    }

    /// <summary>Runs <paramref name="callback"/> once <paramref name="delay"/> seconds have passed; no tween target.</summary>
    public static Tween CallAfterTween(float delay, Action? callback) => Wait(null, delay).OnComplete(callback);

    /// <summary>Runs <paramref name="callback"/> after <paramref name="delay"/>; killing the target's tweens first cancels it.</summary>
    public static Tween CallAfterTween(this Component target, float delay, Action? callback) => Wait(target, delay).OnComplete(callback);

    /// <summary>A zero-length tween that only waits <paramref name="delay"/> seconds; no tween target.</summary>
    public static Tween WaitTween(float delay) => Wait(null, delay);

    /// <summary>A zero-length tween that only waits, with <paramref name="target"/> as tween target.</summary>
    public static Tween WaitTween(this Component target, float delay) => Wait(target, delay);

    private static string DecimalText(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string InvariantText(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static Tween IntCounter(TextGraphic label, int from, int to, float duration, Func<int, string> format)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(format);
        return IntValue(label, from, to, duration, value => label.Text = format(value));
    }

    private static Tween FloatCounter(TextGraphic label, float from, float to, float duration, Func<float, string> format)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(format);
        return FloatValue(label, from, to, duration, value => label.Text = format(value));
    }

    private static Tween IntValue(object? target, int from, int to, float duration, Action<int> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        int? last = null;
        return Tween.To(
                () => from,
                value =>
                {
                    if (last == value)
                    {
                        return;
                    }

                    last = value;
                    write(value);
                },
                to,
                duration)
            .SetEase(Ease.Linear)
            .SetTarget(target);
    }

    private static Tween FloatValue(object? target, float from, float to, float duration, Action<float>? write) =>
        Tween.To(() => from, value => write?.Invoke(value), to, duration).SetEase(Ease.Linear).SetTarget(target);

    private static Tween Wait(object? target, float delay) =>
        Tween.To(static () => 0f, static _ => { }, 0f, 0f).SetDelay(delay).SetTarget(target);
}

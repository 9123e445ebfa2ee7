/*
 * Captures the start value through the getter when the base class starts the tween, then hands the
 * setter a blend of start and end.
 */
namespace Porthole.Tweening;

/// <summary>A tween of a value reached through a getter and a setter.</summary>
internal sealed class ValueTween<T, TBlend> : Tween
    where T : struct
    where TBlend : struct, IBlend<T>
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _end;
    /// <summary>
    /// Default until ReadStart runs, so Write and WriteStart must come after it.
    /// </summary>
    private T _start;

    public ValueTween(Func<T> getter, Action<T> setter, T endValue, float duration)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _end = endValue;
    }

    private protected override void ReadStart() => _start = _getter();

    /// <summary>
    /// Blend is passed on unclamped: a custom curve returning 1.2 reaches TBlend as 1.2.
    /// </summary>
    private protected override void Write(float blend) => _setter(TBlend.Blend(_start, _end, blend));

    private protected override void WriteStart() => _setter(_start);
}

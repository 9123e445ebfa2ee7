namespace Porthole.Tweening;

/// <summary>How values of one type blend; implemented by empty structs so the tween loop calls it without dispatch.</summary>
internal interface IBlend<T>
{
    /// <summary>The value at <paramref name="t"/> between <paramref name="a"/> (0) and <paramref name="b"/> (1), exact at both ends.</summary>
    static abstract T Blend(T a, T b, float t);
}

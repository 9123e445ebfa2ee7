namespace Porthole.Tweening;

/// <summary>
/// Standard easing curves (Robert Penner's formulas). Each maps progress 0 to 0 and 1 to 1; Back and Elastic
/// overshoot in between. See <see cref="Easing.Evaluate"/>.
/// </summary>
public enum Ease
{
    /// <summary>Constant speed: t.</summary>
    Linear,

    /// <summary>Quadratic, accelerating: t².</summary>
    InQuad,

    /// <summary>Quadratic, decelerating: 1 − (1 − t)². The library default.</summary>
    OutQuad,

    /// <summary>Quadratic, accelerating then decelerating.</summary>
    InOutQuad,

    /// <summary>Cubic, accelerating: t³.</summary>
    InCubic,

    /// <summary>Cubic, decelerating: 1 − (1 − t)³.</summary>
    OutCubic,

    /// <summary>Cubic, accelerating then decelerating.</summary>
    InOutCubic,

    /// <summary>Quartic, accelerating: t⁴.</summary>
    InQuart,

    /// <summary>Quartic, decelerating: 1 − (1 − t)⁴.</summary>
    OutQuart,

    /// <summary>Quartic, accelerating then decelerating.</summary>
    InOutQuart,

    /// <summary>Sine, accelerating: 1 − cos(tπ/2).</summary>
    InSine,

    /// <summary>Sine, decelerating: sin(tπ/2).</summary>
    OutSine,

    /// <summary>Sine, accelerating then decelerating: (1 − cos(tπ))/2.</summary>
    InOutSine,

    /// <summary>Exponential, accelerating: 2^(10t − 10).</summary>
    InExpo,

    /// <summary>Exponential, decelerating: 1 − 2^(−10t).</summary>
    OutExpo,

    /// <summary>Exponential, accelerating then decelerating.</summary>
    InOutExpo,

    /// <summary>Backs up a little (overshoot 1.70158) before moving forward.</summary>
    InBack,

    /// <summary>Overshoots the end a little (overshoot 1.70158) and settles back.</summary>
    OutBack,

    /// <summary>Backs up at the start and overshoots at the end (overshoot 1.70158 × 1.525).</summary>
    InOutBack,

    /// <summary>Growing spring oscillation into the end.</summary>
    InElastic,

    /// <summary>Spring oscillation settling on the end.</summary>
    OutElastic,

    /// <summary>Spring oscillation at both ends.</summary>
    InOutElastic,

    /// <summary>Bounces growing toward the end (mirror of <see cref="OutBounce"/>).</summary>
    InBounce,

    /// <summary>Falls onto the end and bounces to rest on it.</summary>
    OutBounce,

    /// <summary>Bounces at both ends.</summary>
    InOutBounce,
}

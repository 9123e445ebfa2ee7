/*
 * Turns linear progress into eased progress with pure functions that share only constants.
 * Evaluate settles the ends and NaN first, so the formulas see only progress strictly between 0
 * and 1, then picks one by ease. Most formulas are written inline with the power helpers; the
 * three bounce eases all go through OutBounce, mirrored or halved as needed.
 */
namespace Porthole.Tweening;

/// <summary>The easing functions behind <see cref="Ease"/>, usable on their own.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float BackInOutOvershoot = BackOvershoot * 1.525f;
    /// <summary>
    /// Radians per unit of 10t, so one oscillation takes 3 units, or 0.3 of the progress. The
    /// in-out factor below applies to 20t: 4.5 units, or 0.225.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;
    /// <summary>
    /// Equals BounceSpan squared, which makes each bounce arc meet the value 1 at its edges; change
    /// the two together.
    /// </summary>
    private const float BounceScale = 7.5625f;
    private const float BounceSpan = 2.75f;

    /// <summary>
    /// The eased value of progress <paramref name="t"/>; <paramref name="t"/> is clamped to 0..1, and the ends
    /// map exactly to 0 and 1 for every ease.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Negated because comparisons with NaN are false: t <= 0f would let NaN past both guards.
        if (!(t > 0f))
        {
            return 0f; // also NaN
        }

        // Needed for exact ends, since some formulas miss them: OutExpo at 1 would give 1 − 2^−10,
        // about 0.999. An unknown ease does not throw here or above.
        if (t >= 1f)
        {
            return 1f;
        }

        // In-out eases run the accelerating curve at double speed and half height, then its
        // mirror: InOutQuad at 0.75 gives 1 − 0.5²/2 = 0.875.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - ((1f - t) * (1f - t)),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - (Pow2(2f - (2f * t)) / 2f),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Pow3(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - (Pow3(2f - (2f * t)) / 2f),
            Ease.InQuart => Pow2(t * t),
            Ease.OutQuart => 1f - Pow2(Pow2(1f - t)),
            Ease.InOutQuart => t < 0.5f ? 8f * Pow2(t * t) : 1f - (Pow2(Pow2(2f - (2f * t))) / 2f),
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => (1f - MathF.Cos(MathF.PI * t)) / 2f,
            Ease.InExpo => MathF.Pow(2f, (10f * t) - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f
                ? MathF.Pow(2f, (20f * t) - 10f) / 2f
                : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f,
            Ease.InBack => ((BackOvershoot + 1f) * t * t * t) - (BackOvershoot * t * t),
            Ease.OutBack => 1f + ((BackOvershoot + 1f) * Pow3(t - 1f)) + (BackOvershoot * Pow2(t - 1f)),
            Ease.InOutBack => t < 0.5f
                ? Pow2(2f * t) * (((BackInOutOvershoot + 1f) * 2f * t) - BackInOutOvershoot) / 2f
                : ((Pow2((2f * t) - 2f) * (((BackInOutOvershoot + 1f) * ((2f * t) - 2f)) + BackInOutOvershoot)) + 2f) / 2f,
            Ease.InElastic => -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((10f * t) - 10.75f) * ElasticPeriod),
            Ease.OutElastic => (MathF.Pow(2f, -10f * t) * MathF.Sin(((10f * t) - 0.75f) * ElasticPeriod)) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, (20f * t) - 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticInOutPeriod)) / 2f
                : (MathF.Pow(2f, (-20f * t) + 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticInOutPeriod) / 2f) + 1f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f
                ? (1f - OutBounce(1f - (2f * t))) / 2f
                : (1f + OutBounce((2f * t) - 1f)) / 2f,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease."),
        };
    }

    private static float Pow2(float x) => x * x;

    private static float Pow3(float x) => x * x * x;

    /// <summary>
    /// Expects t in 0..1 and does not clamp it.
    /// </summary>
    private static float OutBounce(float t)
    {
        if (t < 1f / BounceSpan)
        {
            return BounceScale * t * t;
        }

        if (t < 2f / BounceSpan)
        {
            // Centres t on the arc from 1/2.75 to 2/2.75: the middle gives 0.75, the edges 0.25 +
            // 0.75 = 1.
            t -= 1.5f / BounceSpan;
            return (BounceScale * t * t) + 0.75f;
        }

        if (t < 2.5f / BounceSpan)
        {
            t -= 2.25f / BounceSpan;
            return (BounceScale * t * t) + 0.9375f;
        }

        // Half-width 0.125/2.75, so t = 1 gives 0.015625 + 0.984375 = 1.
        t -= 2.625f / BounceSpan;
        return (BounceScale * t * t) + 0.984375f;
    }
}

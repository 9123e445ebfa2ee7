using Xunit;

namespace Porthole.Tweening.Tests;

public sealed class EasingTests
{
    // Reference values at t = 0.25 and t = 0.5, worked out by hand from Robert Penner's formulas (the forms
    // published on easings.net), with c1 = 1.70158, c2 = c1 · 1.525, c3 = c1 + 1, c4 = 2π/3, c5 = 2π/4.5,
    // and for Bounce n1 = 7.5625, d1 = 2.75.
    public static TheoryData<Ease, float, float> References => new()
    {
        { Ease.Linear, 0.25f, 0.5f },                           // t
        { Ease.InQuad, 0.0625f, 0.25f },                        // t²
        { Ease.OutQuad, 0.4375f, 0.75f },                       // 1 − (1 − t)²
        { Ease.InOutQuad, 0.125f, 0.5f },                       // 2t² below ½, 1 − (2 − 2t)²/2 above
        { Ease.InCubic, 0.015625f, 0.125f },                    // t³
        { Ease.OutCubic, 0.578125f, 0.875f },                   // 1 − (1 − t)³
        { Ease.InOutCubic, 0.0625f, 0.5f },                     // 4t³ below ½
        { Ease.InQuart, 0.00390625f, 0.0625f },                 // t⁴
        { Ease.OutQuart, 0.68359375f, 0.9375f },                // 1 − (1 − t)⁴
        { Ease.InOutQuart, 0.03125f, 0.5f },                    // 8t⁴ below ½
        { Ease.InSine, 0.07612047f, 0.29289322f },              // 1 − cos(tπ/2): 1 − cos(π/8), 1 − cos(π/4)
        { Ease.OutSine, 0.38268343f, 0.70710678f },             // sin(tπ/2): sin(π/8), sin(π/4)
        { Ease.InOutSine, 0.14644661f, 0.5f },                  // (1 − cos(πt))/2: (1 − √½)/2
        { Ease.InExpo, 0.0055242717f, 0.03125f },               // 2^(10t − 10): 2^−7.5, 2^−5
        { Ease.OutExpo, 0.8232233f, 0.96875f },                 // 1 − 2^(−10t): 1 − 2^−2.5, 1 − 2^−5
        { Ease.InOutExpo, 0.015625f, 0.5f },                    // 2^(20t − 10)/2 below ½: 2^−5/2
        { Ease.InBack, -0.06413656f, -0.0876975f },             // c3·t³ − c1·t²
        { Ease.OutBack, 0.81740969f, 1.0876975f },              // 1 + c3(t − 1)³ + c1(t − 1)²
        { Ease.InOutBack, -0.0996818f, 0.5f },                  // (2t)²((c2 + 1)·2t − c2)/2 below ½
        { Ease.InElastic, -0.0055242717f, -0.015625f },         // −2^(10t − 10)·sin((10t − 10.75)c4): sines 1 and ½
        { Ease.OutElastic, 0.91161165f, 1.015625f },            // 2^(−10t)·sin((10t − 0.75)c4) + 1: sines −½ and ½
        { Ease.InOutElastic, 0.011969444f, 0.5f },              // −2^(20t − 10)·sin((20t − 11.125)c5)/2: sine −sin(50°)
        { Ease.InBounce, 0.02734375f, 0.234375f },              // 1 − OutBounce(1 − t)
        { Ease.OutBounce, 0.47265625f, 0.765625f },             // n1·t² below 1/d1; n1(t − 1.5/d1)² + 0.75 below 2/d1
        { Ease.InOutBounce, 0.1171875f, 0.5f },                 // (1 − OutBounce(1 − 2t))/2 below ½
    };

    [Theory]
    [MemberData(nameof(References))]
    public void Ease_maps_the_ends_exactly_and_matches_the_reference_formula_between(Ease ease, float atQuarter, float atHalf)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(atQuarter, Easing.Evaluate(ease, 0.25f), 1e-5f);
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 1e-5f);
    }

    [Fact]
    public void Every_ease_has_a_reference_row()
    {
        var covered = References.Select(row => (Ease)row[0]).ToHashSet();
        Assert.Equal(Enum.GetValues<Ease>().ToHashSet(), covered);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Progress_outside_zero_to_one_is_clamped(float t, float expected)
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(expected, Easing.Evaluate(ease, t));
        }
    }
}

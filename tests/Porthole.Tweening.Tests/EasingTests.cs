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

    // The second half of each in-out ease at t = 0.75, worked out by hand from the same formulas (their second
    // branches, with 2t − 2 = −0.5 and 2 − 2t = 0.5). Each is 1 minus the ease's value at 0.25 above, as the
    // halves of these eases mirror each other.
    public static TheoryData<Ease, float> SecondHalves => new()
    {
        { Ease.InOutQuad, 0.875f },                             // 1 − 0.5²/2
        { Ease.InOutCubic, 0.9375f },                           // 1 − 0.5³/2
        { Ease.InOutQuart, 0.96875f },                          // 1 − 0.5⁴/2
        { Ease.InOutSine, 0.85355339f },                        // (1 − cos(3π/4))/2 = (1 + √½)/2
        { Ease.InOutExpo, 0.984375f },                          // (2 − 2^(−20t + 10))/2 = 1 − 2^−6
        { Ease.InOutBack, 1.0996818f },                         // ((2t − 2)²((c2 + 1)(2t − 2) + c2) + 2)/2 = (0.25(c2/2 − ½) + 2)/2
        { Ease.InOutElastic, 0.98803056f },                     // 2^(−20t + 10)·sin((20t − 11.125)c5)/2 + 1: sine sin(310°) = −sin(50°)
        { Ease.InOutBounce, 0.8828125f },                       // (1 + OutBounce(2t − 1))/2 = (1 + OutBounce(½))/2
    };

    [Theory]
    [MemberData(nameof(SecondHalves))]
    public void In_out_ease_matches_the_reference_formula_in_its_second_half(Ease ease, float atThreeQuarters) =>
        Assert.Equal(atThreeQuarters, Easing.Evaluate(ease, 0.75f), 1e-5f);

    [Theory]
    // The bounce's third and fourth hops, which the rows above never reach: OutBounce(t) is
    // n1(t − 2.25/d1)² + 0.9375 below 2.5/d1 and n1(t − 2.625/d1)² + 0.984375 above.
    [InlineData(Ease.OutBounce, 0.8f, 0.94f)]            // t − 2.25/d1 = −1/55: 7.5625/3025 = 0.0025
    [InlineData(Ease.OutBounce, 0.95f, 0.98453125f)]     // t − 2.625/d1 = −1/220: 7.5625/48400 = 0.00015625
    [InlineData(Ease.InBounce, 0.05f, 0.01546875f)]      // 1 − OutBounce(0.95)
    public void Bounce_follows_the_reference_curve_on_its_last_hops(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);

    [Fact]
    public void Every_in_out_ease_has_a_second_half_row()
    {
        var covered = SecondHalves.Select(row => (Ease)row[0]).ToHashSet();
        Assert.Equal(Enum.GetValues<Ease>().Where(e => e.ToString().StartsWith("InOut", StringComparison.Ordinal)).ToHashSet(), covered);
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

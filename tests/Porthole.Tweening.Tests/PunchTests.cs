using System.Numerics;
using Porthole.Engine;
using Xunit;

namespace Porthole.Tweening.Tests;

public sealed class PunchTests : TweenTestBase
{
    private static readonly Vector3 _start = new(2f, 2f, 1f);
    private static readonly Vector3 _punch = new(1f, 0.5f, 0f);

    private static (Transform Transform, Tween Tween) PunchOnce(int vibrato, float elasticity)
    {
        var t = new GameObject("button").Transform;
        t.LocalScale = _start;
        return (t, t.PunchScale(_punch, 1f, vibrato, elasticity));
    }

    [Theory]
    // The punch swings in 2v half-sine swings; swing k peaks at 1 − k/(2v) of the punch, outward for even k and
    // backward (times the elasticity) for odd k. Vibrato 0 is a single swing, sin(πt), peaking at t = ½.
    [InlineData(0, 1f, 0.5, 1f)]        // sin(π/2) = 1
    [InlineData(2, 0.5f, 0.125, 1f)]    // swing 0 peaks at 1/8: 1 − 0/4
    [InlineData(2, 0.5f, 0.375, -0.375f)] // swing 1 peaks at 3/8: −(1 − 1/4) · 0.5
    [InlineData(2, 0.5f, 0.625, 0.5f)]  // swing 2 peaks at 5/8: 1 − 2/4
    [InlineData(0, 1f, 0.25, 0.70710678f)]     // between peaks: sin(π/4)
    [InlineData(2, 0.5f, 0.3125, -0.26516504f)] // swing 1 halfway up: −0.375 · sin(π/4)
    public void Punch_swings_around_the_start_scale_with_shrinking_peaks(int vibrato, float elasticity, double at, float offset)
    {
        var (t, _) = PunchOnce(vibrato, elasticity);

        Frame(at);

        var expected = _start + (_punch * offset);
        Assert.Equal(expected.X, t.LocalScale.X, 1e-5f);
        Assert.Equal(expected.Y, t.LocalScale.Y, 1e-5f);
        Assert.Equal(expected.Z, t.LocalScale.Z, 1e-5f);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(10, 1f)]
    [InlineData(3, 0f)]
    public void Punch_ends_exactly_on_the_start_scale(int vibrato, float elasticity)
    {
        var (t, tween) = PunchOnce(vibrato, elasticity);
        var farthest = 0f;
        tween.OnUpdate(() => farthest = MathF.Max(farthest, MathF.Abs(t.LocalScale.X - _start.X)));

        Frames(60, 1.0 / 60);

        Assert.Equal(_start, t.LocalScale);
        Assert.Equal(TweenState.Completed, tween.State);
        Assert.True(farthest > 0.5f, $"the punch should move well away from the start, moved {farthest}");
    }

    [Fact]
    public void Punch_without_elasticity_never_swings_back_past_the_start()
    {
        var (t, tween) = PunchOnce(4, 0f);
        var lowest = float.MaxValue;
        tween.OnUpdate(() => lowest = MathF.Min(lowest, t.LocalScale.X));

        Frames(100, 0.01);

        Assert.Equal(_start.X, lowest, 1e-6f);
    }
}

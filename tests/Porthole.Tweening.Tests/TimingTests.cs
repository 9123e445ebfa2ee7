using System.Numerics;
using Porthole.Engine;
using Xunit;

namespace Porthole.Tweening.Tests;

public sealed class TimingTests : TweenTestBase
{
    private float _x;
    private readonly List<float> _writes = [];
    private readonly List<long> _completedInFrame = [];

    private Tween Linear(float end, float duration) =>
        Tween.To(() => _x, v => { _x = v; _writes.Add(v); }, end, duration)
            .SetEase(Ease.Linear)
            .OnComplete(() => _completedInFrame.Add(Engine.Time.FrameCount));

    [Theory]
    // 0 → 10 over one second; the end frame is the first whose summed deltas reach the duration.
    [InlineData(0.25, 4)]
    [InlineData(0.3, 4)]
    [InlineData(1.0 / 60, 60)]
    // Ten clock deltas of 0.1 s sum to 0.9999999999999999 in double and still end the tween.
    [InlineData(0.1, 10)]
    public void Tween_lands_exactly_on_its_end_value_in_the_frame_its_duration_is_reached(double frameSeconds, int endFrame)
    {
        Linear(10f, 1f);

        Frames(endFrame - 1, frameSeconds);
        Assert.True(_x < 10f);
        Assert.Empty(_completedInFrame);

        Frame(frameSeconds);
        Assert.Equal(10f, _x);

        Frames(3, frameSeconds);
        Assert.Equal(endFrame, _writes.Count);
        Assert.Equal([endFrame], _completedInFrame); // frame 0 was the fixture's first step
        Assert.Equal(0, Manager.ActiveCount);
    }

    [Theory]
    // 0 → 10, linear: the progress is the time over the duration, whatever the duration.
    [InlineData(2f, 0.5, 2.5f)]
    [InlineData(2f, 1.5, 7.5f)]
    [InlineData(0.5f, 0.125, 2.5f)]
    [InlineData(4f, 3.0, 7.5f)]
    public void Progress_is_the_time_played_over_the_duration(float duration, double played, float expected)
    {
        Linear(10f, duration);

        Frame(played);

        Assert.Equal(expected, _x, 1e-5f);
        Assert.Empty(_completedInFrame);
    }

    [Fact]
    public void Each_value_kind_lands_bit_exactly_on_an_end_value_that_a_plus_b_minus_a_would_miss()
    {
        // In float, 0.1 + (−2 − 0.1)·1 is −1.9999999; the tweens must write −2 itself. The duration 0.3f is a
        // hair over 0.3, which three frames of 0.1 s must still reach.
        var f = 0.1f;
        var v2 = new Vector2(0.1f);
        var v3 = new Vector3(0.1f);
        var c = new Color(0.1f, 0.1f, 0.1f, 0.1f);
        Tween.To(() => f, v => f = v, -2f, 0.3f).SetEase(Ease.OutBack);
        Tween.To(() => v2, v => v2 = v, new Vector2(-2f), 0.3f).SetEase(Ease.InOutElastic);
        Tween.To(() => v3, v => v3 = v, new Vector3(-2f), 0.3f).SetEase(Ease.OutBounce);
        Tween.To(() => c, v => c = v, new Color(-2f, -2f, -2f, -2f), 0.3f);

        Frames(3, 0.1);

        Assert.Equal(-2f, f);
        Assert.Equal(new Vector2(-2f), v2);
        Assert.Equal(new Vector3(-2f), v3);
        Assert.Equal(new Color(-2f, -2f, -2f, -2f), c);
    }

    [Theory]
    // Halfway through 0 → 10 over one second.
    [InlineData("none set", 7.5f)]        // the default, OutQuad: 1 − (1 − ½)² = 0.75
    [InlineData("Linear", 5f)]
    [InlineData("InQuad", 2.5f)]          // ½² = 0.25
    [InlineData("custom t³", 1.25f)]      // ½³ = 0.125
    public void Ease_or_custom_curve_shapes_the_value_between_start_and_end(string shape, float atHalf)
    {
        var tween = Tween.To(() => _x, v => _x = v, 10f, 1f);
        _ = shape switch
        {
            "none set" => tween,
            "Linear" => tween.SetEase(Ease.Linear),
            "InQuad" => tween.SetEase(Ease.InQuad),
            _ => tween.SetEase(static t => t * t * t),
        };

        Frame(0.5);
        Assert.Equal(atHalf, _x, 1e-5f);
        Frame(0.5);
        Assert.Equal(10f, _x);
    }

    [Fact]
    public void Delayed_tween_writes_nothing_during_its_delay_then_starts_from_the_value_it_finds_then()
    {
        Linear(10f, 1f).SetDelay(0.5f);

        Frame(0.25);
        Assert.Empty(_writes);
        _x = 4f; // changed during the delay: this is the start value

        Frame(0.25); // the delay ends exactly here; no time is left over for the first cycle
        Assert.Equal([4f], _writes);

        Frame(0.25);
        Assert.Equal(5.5f, _x); // 4 + 6 · 0.25
        _x = 100f; // changed while playing: the start value read before still holds

        Frame(0.25);
        Assert.Equal(7f, _x); // 4 + 6 · 0.5

        Frame(0.5);
        Assert.Equal(10f, _x);
        Assert.Single(_completedInFrame);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_zero_delay_starts_the_tween_at_once_from_the_value_it_had_then(bool delayedFirst)
    {
        var tween = Linear(10f, 1f);
        if (delayedFirst)
        {
            tween.SetDelay(1f);
        }

        tween.SetDelay(0f);
        Assert.Equal(TweenState.Playing, tween.State);
        _x = 4f; // changed after the start: the start value read before still holds

        Frame(0.25);
        Assert.Equal(2.5f, _x);
    }

    [Fact]
    public void Time_left_over_after_the_delay_counts_toward_the_first_cycle()
    {
        Linear(10f, 1f).SetDelay(0.25f);

        Frame(0.5); // 0.25 s past the delay
        Assert.Equal([2.5f], _writes);
    }

    [Theory]
    // 0 → 10 over one second, linear, sampled every 0.25 s. A cycle boundary belongs to the next cycle: a
    // restart shows its start value there, a yoyo its turning point. The last cycle ends on its own end:
    // the end value, or the start value for a yoyo with an even count.
    [InlineData(LoopType.Restart, 2, new[] { 2.5f, 5f, 7.5f, 0f, 2.5f, 5f, 7.5f, 10f })]
    [InlineData(LoopType.Yoyo, 2, new[] { 2.5f, 5f, 7.5f, 10f, 7.5f, 5f, 2.5f, 0f })]
    [InlineData(LoopType.Yoyo, 3, new[] { 2.5f, 5f, 7.5f, 10f, 7.5f, 5f, 2.5f, 0f, 2.5f, 5f, 7.5f, 10f })]
    public void Loops_play_their_cycles_and_complete_once_after_the_last(LoopType loopType, int count, float[] expected)
    {
        Linear(10f, 1f).SetLoops(count, loopType);

        Frames(expected.Length + 4, 0.25);

        Assert.Equal(expected, _writes);
        Assert.Equal([(long)expected.Length], _completedInFrame);
    }

    [Fact]
    public void Yoyo_plays_the_ease_backward_on_its_return()
    {
        // OutQuad at 0.25 s is 1 − 0.75² = 0.4375; on the way back at 1.75 s the progress is again 0.25.
        Tween.To(() => _x, v => { _x = v; _writes.Add(v); }, 10f, 1f).SetLoops(2, LoopType.Yoyo);

        Frames(7, 0.25);

        Assert.Equal(4.375f, _writes[0], 1e-5f);
        Assert.Equal(4.375f, _writes[6], 1e-5f);
    }

    [Theory]
    // After 101.25 s of a one-second cycle: a restart is 0.25 into a cycle; a yoyo is in its 102nd cycle,
    // an odd-numbered (backward) one, at progress 1 − 0.25.
    // One long frame (a hitch) must land in the same place as many short ones.
    [InlineData(LoopType.Restart, 405, 2.5f)]
    [InlineData(LoopType.Yoyo, 405, 7.5f)]
    [InlineData(LoopType.Yoyo, 1, 7.5f)]
    public void Endless_loops_keep_going_and_never_complete(LoopType loopType, int frames, float after101Seconds)
    {
        Linear(10f, 1f).SetLoopsForever(loopType);

        Frames(frames, 101.25 / frames);

        Assert.Equal(after101Seconds, _x, 1e-4f);
        Assert.Empty(_completedInFrame);
        Assert.Equal(1, Manager.ActiveCount);
    }

    [Theory]
    // An endless yoyo of 0 → 10 after 9.5 s, in frames of 0.25 s. Over 2 s: cycle 5 (forward), 0.75 of the
    // way. Over 4 s: cycle 3 (forward), 0.375 of the way.
    [InlineData(2f, 7.5f)]
    [InlineData(4f, 3.75f)]
    public void Endless_yoyo_keeps_its_direction_over_cycles_of_any_length(float duration, float after9_5Seconds)
    {
        Linear(10f, duration).SetLoopsForever(LoopType.Yoyo);

        Frames(38, 0.25);

        Assert.Equal(after9_5Seconds, _x, 1e-4f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)] // no magic number for "forever": that is SetLoopsForever
    public void Loop_count_below_one_is_refused(int count) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Linear(10f, 1f).SetLoops(count));

    [Theory]
    [InlineData("negative duration", typeof(ArgumentOutOfRangeException))]
    [InlineData("endless duration", typeof(ArgumentOutOfRangeException))]
    [InlineData("NaN duration", typeof(ArgumentOutOfRangeException))]
    [InlineData("negative delay", typeof(ArgumentOutOfRangeException))]
    [InlineData("NaN delay", typeof(ArgumentOutOfRangeException))]
    [InlineData("endless delay", typeof(ArgumentOutOfRangeException))]
    [InlineData("no getter", typeof(ArgumentNullException))]
    [InlineData("no setter", typeof(ArgumentNullException))]
    [InlineData("no curve", typeof(ArgumentNullException))]
    [InlineData("no transform to scale", typeof(ArgumentNullException))]
    [InlineData("no transform to punch", typeof(ArgumentNullException))]
    [InlineData("no colour target", typeof(ArgumentNullException))]
    [InlineData("no fade target", typeof(ArgumentNullException))]
    [InlineData("negative vibrato", typeof(ArgumentOutOfRangeException))]
    [InlineData("elasticity above one", typeof(ArgumentOutOfRangeException))]
    [InlineData("NaN elasticity", typeof(ArgumentOutOfRangeException))]
    [InlineData("no target to kill", typeof(ArgumentNullException))]
    public void Bad_arguments_are_refused_at_once_and_nothing_is_logged_or_scaled(string what, Type refusal)
    {
        var scaled = new GameObject("scaled").Transform;
        Action make = what switch
        {
            "negative duration" => () => Linear(1f, -0.5f),
            "endless duration" => () => Linear(1f, float.PositiveInfinity),
            "NaN duration" => () => Linear(1f, float.NaN),
            "negative delay" => () => Linear(1f, 1f).SetDelay(-1f),
            "NaN delay" => () => Linear(1f, 1f).SetDelay(float.NaN),
            "endless delay" => () => Linear(1f, 1f).SetDelay(float.PositiveInfinity),
            "no getter" => () => Tween.To(null!, _ => { }, 1f, 1f),
            "no setter" => () => Tween.To(() => 0f, null!, 1f, 1f),
            "no curve" => () => Linear(1f, 1f).SetEase((Func<float, float>)null!),
            "no transform to scale" => () => ((Transform)null!).TweenScale(Vector3.One, 1f),
            "no transform to punch" => () => ((Transform)null!).PunchScale(Vector3.One, 1f),
            "no colour target" => () => ((IColorTarget)null!).TweenColor(Color.White, 1f),
            "no fade target" => () => ((IColorTarget)null!).TweenFade(0f, 1f),
            "negative vibrato" => () => scaled.PunchScale(Vector3.One, 1f, vibrato: -1),
            "elasticity above one" => () => scaled.PunchScale(Vector3.One, 1f, elasticity: 1.5f),
            "no target to kill" => () => TweenManager.Kill(null!),
            _ => () => scaled.PunchScale(Vector3.One, 1f, elasticity: float.NaN),
        };

        Assert.Throws(refusal, make);
        Frame(0.5);
        Assert.Empty(Errors);
        Assert.Equal(Vector3.One, scaled.LocalScale);
    }

    [Theory]
    // Half a second of real time on 0 → 10 over one second, linear.
    [InlineData(0.0, 0f)]
    [InlineData(0.5, 2.5f)]
    [InlineData(2.0, 10f)]
    public void Unscaled_tweens_ignore_the_time_scale_and_scaled_ones_follow_it(double timeScale, float scaledValue)
    {
        var scaled = 0f;
        var unscaled = 0f;
        Tween.To(() => scaled, v => scaled = v, 10f, 1f).SetEase(Ease.Linear);
        Tween.To(() => unscaled, v => unscaled = v, 10f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        Engine.Time.TimeScale = timeScale;

        Frames(2, 0.25);

        Assert.Equal(scaledValue, scaled);
        Assert.Equal(5f, unscaled);
    }

    [Fact]
    public void Scaled_tween_resumes_where_it_paused_when_the_time_scale_returns()
    {
        Linear(10f, 1f);
        Frame(0.25);
        Engine.Time.TimeScale = 0;
        Frames(10, 0.25);
        Assert.Equal(2.5f, _x);

        Engine.Time.TimeScale = 1;
        Frame(0.25);
        Assert.Equal(5f, _x);
    }

    [Theory]
    [InlineData("between frames")]
    [InlineData("in a component's frame step before the manager's")]
    [InlineData("in a tween callback during the manager's step")]
    public void Tween_created_anywhere_counts_its_first_time_from_the_next_frame_step(string where)
    {
        Tween? created = null;
        void Create() => created = Linear(10f, 1f);

        switch (where)
        {
            case "between frames":
                Create();
                break;
            case "in a component's frame step before the manager's":
                FrameHook.OnUpdate = () => { Create(); FrameHook.OnUpdate = null; };
                Frame(0.25);
                break;
            default:
                Tween.To(() => 0f, _ => { }, 1f, 0.25f).OnComplete(Create);
                Frame(0.25);
                break;
        }

        Assert.NotNull(created);
        Assert.Empty(_writes);

        Frame(0.1);
        Assert.Equal([1f], _writes); // 10 · 0.1: only the next frame's delta counts
        Assert.Empty(Errors);
    }
}

using Porthole.Engine;
using Xunit;

namespace Porthole.Tweening.Tests;

public sealed class KillTests : TweenTestBase
{
    private readonly object _target = new();
    private readonly object _other = new();
    private readonly List<string> _events = [];

    private Tween Track(string name, Func<float> get, Action<float> set, object target) =>
        Tween.To(get, set, 10f, 1f)
            .SetEase(Ease.Linear)
            .SetTarget(target)
            .OnComplete(() => _events.Add($"{name} complete"))
            .OnKill(() => _events.Add($"{name} killed"));

    [Theory]
    // A running tween (at 2.5 of 0 → 10), a delayed one that has not started, and one on another target.
    // Completing jumps both of the target's tweens to 10 and fires their completion; not completing leaves
    // them where they are and fires none. OnKill fires either way; the other target's tween runs on.
    [InlineData(true, 10f, 10f, new[] { "running complete", "running killed", "delayed complete", "delayed killed" })]
    [InlineData(false, 2.5f, 0f, new[] { "running killed", "delayed killed" })]
    public void Kill_by_target_stops_only_that_targets_tweens(bool complete, float running, float delayed, string[] events)
    {
        float a = 0, b = 0, c = 0;
        Track("running", () => a, v => a = v, _target);
        Track("delayed", () => b, v => b = v, _target).SetDelay(5f);
        var other = Track("other", () => c, v => c = v, _other);
        Frame(0.25);

        var stopped = TweenManager.Kill(_target, complete);

        Assert.Equal(2, stopped);
        Assert.Equal(events, _events);
        Assert.Equal((running, delayed), (a, b));
        Frames(2, 0.25);
        Assert.Equal((running, delayed), (a, b));
        Assert.Equal(7.5f, c);
        Assert.True(other.IsActive);
        Assert.Equal(1, Manager.ActiveCount);
    }

    [Theory]
    [InlineData(true, 10f, TweenState.Completed, new[] { "t complete", "t killed" })]
    [InlineData(false, 2.5f, TweenState.Killed, new[] { "t killed" })]
    public void Kill_by_handle_stops_that_tween_once(bool complete, float value, TweenState state, string[] events)
    {
        var x = 0f;
        var tween = Track("t", () => x, v => x = v, _target);
        Frame(0.25);

        tween.Kill(complete);
        tween.Kill(complete: true); // a second kill does nothing

        Assert.Equal(state, tween.State);
        Assert.Equal(events, _events);
        Frame(0.25);
        Assert.Equal(value, x);
    }

    [Fact]
    public void Tween_started_by_a_completion_that_a_kill_by_target_fires_is_left_running()
    {
        var x = 0f;
        Tween? next = null;
        Tween.To(() => x, v => x = v, 1f, 1f).SetTarget(_target)
            .OnComplete(() => next = Tween.To(() => x, v => x = v, 0f, 1f).SetTarget(_target));
        Frame(0.25); // ticking now; the one its completion creates is new

        Assert.Equal(1, TweenManager.Kill(_target, complete: true));

        Assert.NotNull(next);
        Assert.True(next.IsActive);
    }

    [Fact]
    public void Completing_a_yoyo_with_an_even_count_jumps_to_where_its_last_cycle_ends_the_start_value()
    {
        var x = 0f;
        var tween = Tween.To(() => x, v => x = v, 10f, 1f).SetLoops(2, LoopType.Yoyo);
        Frame(0.5);

        tween.Kill(complete: true);

        Assert.Equal(0f, x);
    }

    [Fact]
    public void Delayed_zero_length_tween_killed_by_target_before_its_delay_never_writes_or_completes()
    {
        var scale = 1f;
        Tween.To(() => scale, v => scale = v, 0f, 0f)
            .SetDelay(0.5f)
            .SetTarget(_target)
            .OnComplete(() => _events.Add("complete"));
        Frame(0.25);

        TweenManager.Kill(_target, complete: false);
        Frames(4, 0.25);

        Assert.Empty(_events);
        Assert.Equal(1f, scale);
    }

    [Fact]
    public void Kill_all_stops_every_tween_and_kill_without_a_manager_is_a_no_op()
    {
        float a = 0, b = 0;
        Track("a", () => a, v => a = v, _target);
        Track("b", () => b, v => b = v, _other);

        Assert.Equal(2, TweenManager.KillAll(complete: true));
        Assert.Equal((10f, 10f), (a, b));
        Assert.Equal(0, Manager.ActiveCount);

        var fresh = new GameEngine(new ManualClock()); // a new engine has no manager until a tween is made
        Assert.Equal(0, TweenManager.Kill(_target));
        Assert.Null(fresh.FrameServices.Find<TweenManager>());
    }

    [Fact]
    public void Active_count_takes_in_tweens_waiting_for_their_first_step_and_leaves_out_stopped_ones()
    {
        float a = 0, b = 0, c = 0;
        var first = Track("a", () => a, v => a = v, _target);
        var second = Track("b", () => b, v => b = v, _other);
        Assert.Equal(2, Manager.ActiveCount); // both still wait for their first frame step

        Track("c", () => c, v => c = v, _other).Kill();
        Assert.Equal(2, Manager.ActiveCount);

        // Counted in the middle of a step: the second tween, stopped by the first, is still on the list then.
        var counted = -1;
        first.OnUpdate(() =>
        {
            second.Kill();
            counted = Manager.ActiveCount;
            first.OnUpdate(null);
        });
        Frame(0.25);

        Assert.Equal(1, counted);
        Assert.Equal(1, Manager.ActiveCount);
    }
}

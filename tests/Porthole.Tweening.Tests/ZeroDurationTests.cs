/*
 * Pins down when a tween of zero length writes its value and when it completes. Without a delay
 * the value is there as soon as the tween is created, while completion waits for a frame step;
 * with a delay both happen in the step that reaches it. Tests read the transform before and after
 * calls to Frame to tell these moments apart.
 */
using System.Numerics;
using Porthole.Engine;
using Xunit;

namespace Porthole.Tweening.Tests;

public sealed class ZeroDurationTests : TweenTestBase
{
    [Fact]
    public void Zero_length_scale_tween_sets_the_scale_at_once_and_completes_in_the_next_step()
    {
        var t = new GameObject("panel").Transform;
        var completions = 0;

        var tween = t.TweenScale(0f, 0f).OnComplete(() => completions++);

        Assert.Equal(Vector3.Zero, t.LocalScale); // before any frame step
        Assert.Equal(0, completions);

        // The second step checks that the completion callback does not run again.
        Frame(0.1);
        Frame(0.1);
        Assert.Equal(1, completions);
        Assert.Equal(TweenState.Completed, tween.State);
    }

    [Fact]
    public void Zero_length_tween_made_inside_a_frame_step_applies_at_once_there()
    {
        var t = new GameObject("panel").Transform;
        Vector3? seenRightAfter = null;
        FrameHook.OnUpdate = () =>
        {
            t.TweenScale(0f, 0f);
            seenRightAfter = t.LocalScale;
            // Clears the hook from within itself, so only one tween is made.
            FrameHook.OnUpdate = null;
        };

        Frame(0.1);

        Assert.Equal(Vector3.Zero, seenRightAfter);
    }

    [Fact]
    public void Then_growing_from_zero_starts_from_the_zero_just_set()
    {
        var t = new GameObject("panel").Transform;
        t.TweenScale(0f, 0f);
        t.TweenScale(1f, 1f).SetEase(Ease.Linear);

        Frame(0.5);

        // Half of the way from 0 to 1. Had the second tween started from the original scale of 1,
        // this would read 1.
        Assert.Equal(new Vector3(0.5f), t.LocalScale);
    }

    [Fact]
    public void Delayed_zero_length_tween_keeps_the_old_value_until_its_delay_then_applies_and_completes_together()
    {
        var t = new GameObject("panel").Transform;
        var completedAt = -1L;

        t.TweenScale(0f, 0f).SetDelay(0.5f).OnComplete(() => completedAt = Engine.Time.FrameCount);

        Assert.Equal(Vector3.One, t.LocalScale); // the value written on creation was taken back
        Frame(0.25);
        Assert.Equal(Vector3.One, t.LocalScale);
        Frame(0.25);
        Assert.Equal(Vector3.Zero, t.LocalScale);
        // The second Frame reaches the 0.5 s delay, and the callback has to record that same
        // step's frame count.
        Assert.Equal(2, completedAt);
    }

    [Fact]
    public void Delay_can_only_be_set_before_the_first_frame_step()
    {
        var tween = Tween.To(() => 0f, _ => { }, 1f, 1f);
        Frame(0.1);

        Assert.Throws<InvalidOperationException>(() => tween.SetDelay(1f));
    }
}

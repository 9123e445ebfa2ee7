/*
 * Checks what the tween manager does when user code run inside its step interferes with it, either
 * by killing and creating tweens or by throwing. The tests attach callbacks, getters and setters
 * that misbehave, advance the clock with Frame or Frames, then compare tween states, written
 * values and the lines collected in Errors. Healthy neighbouring tweens run in the same steps to
 * show that a failure stays with the tween that caused it.
 */
using Xunit;

namespace Porthole.Tweening.Tests;

public sealed class CallbackTests : TweenTestBase
{
    [Fact]
    public void Callbacks_may_kill_and_create_tweens_in_the_middle_of_the_managers_step()
    {
        float a = 0, b = 0, c = 0, self = 0;
        var log = new List<string>();
        Tween? created = null;
        Tween? victim = null;
        Tween.To(() => a, v => a = v, 10f, 0.25f).OnComplete(() =>
        {
            log.Add("a complete");
            // The variable is still null when this lambda is built; that works because the
            // callback first runs inside Frame, after victim has been assigned.
            victim!.Kill();
            created = Tween.To(() => c, v => c = v, 10f, 1f).SetEase(Ease.Linear);
            TweenManager.Kill(this); // nothing has this target: a no-op while ticking
        });
        victim = Tween.To(() => b, v => b = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("b complete"));
        Tween? suicidal = null;
        // Completing from its own update callback jumps the value to 10 after a quarter of the
        // duration, which is why self is 10 below and not 2.5.
        suicidal = Tween.To(() => self, v => self = v, 10f, 1f).SetEase(Ease.Linear)
            .OnUpdate(() => suicidal!.Kill(complete: true))
            .OnComplete(() => log.Add("self complete"));

        Tween? quitter = null;
        quitter = Tween.To(() => 0f, _ => { }, 1f, 0.25f)
            .OnUpdate(() => quitter!.Kill()) // on its last step: killed, so it must not complete after all
            .OnComplete(() => log.Add("quitter complete"));

        Frame(0.25);

        Assert.Equal(["a complete", "self complete"], log);
        Assert.Equal(TweenState.Killed, quitter.State);
        Assert.Equal(10f, self);
        Assert.Equal(0f, b); // comes later in the list: killed before its turn in the same step
        Assert.NotNull(created);
        // The tween created during the step is not advanced by it. The next frame of 0.5 s is its
        // first, giving 10 · 0.5 = 5.
        Assert.Equal(0f, c);
        Frame(0.5);
        Assert.Equal(5f, c);
        Assert.Equal(0f, b);
        // Only the created tween is left: the other four completed or were killed in the first
        // step.
        Assert.Equal(1, Manager.ActiveCount);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Throwing_callbacks_and_setters_are_logged_and_stop_no_other_tween()
    {
        var completed = new List<string>();
        Tween.To(() => 0f, _ => { }, 1f, 0.25f).OnComplete(() => throw new InvalidOperationException("callback"));
        // A throwing setter ends its tween without completion, whereas the throwing update
        // callback below is only logged and its tween still completes.
        var broken = Tween.To(() => 0f, _ => throw new InvalidOperationException("setter"), 1f, 0.25f)
            .OnComplete(() => completed.Add("broken"));
        Tween.To(() => 0f, _ => { }, 1f, 0.25f).OnUpdate(() => throw new InvalidOperationException("update"))
            .OnComplete(() => completed.Add("updating"));
        Tween.To(() => 0f, _ => { }, 1f, 0.25f).OnComplete(() => completed.Add("healthy"));

        // One step covers the whole 0.25 s duration, so each faulty delegate throws once and
        // exactly three errors are expected.
        Frame(0.25);

        Assert.Equal(["updating", "healthy"], completed);
        Assert.Equal(TweenState.Killed, broken.State);
        Assert.Equal(3, Errors.Count);
        Assert.Contains(Errors, e => e.Contains("callback", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.Contains("setter", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.Contains("update", StringComparison.Ordinal));
    }

    [Fact]
    public void Getter_that_throws_on_creation_is_logged_and_the_tween_stopped()
    {
        var tween = Tween.To(() => throw new InvalidOperationException("getter"), _ => { }, 1f, 1f);

        Assert.Equal(TweenState.Killed, tween.State);
        Assert.Single(Errors);
        // A further frame must not add a second error, which shows that the stopped tween's getter
        // is not called again.
        Frame(0.25);
        Assert.Single(Errors);
    }

    [Theory]
    // Wherever a getter or setter throws, the tween takes the one failure route: one error line naming the
    // step, the tween stopped without completion, and the tween beside it untouched.
    [InlineData("getter on creation", "Tween getter failed")]
    [InlineData("getter after the delay", "Tween getter failed")]
    [InlineData("setter mid-run", "Tween setter failed")]
    [InlineData("setter on the last step", "Tween setter failed")]
    [InlineData("setter of a zero-length tween after its delay", "Tween setter failed")]
    public void A_throwing_getter_or_setter_anywhere_is_one_error_line_and_a_stop_without_completion(string where, string line)
    {
        var writes = 0;
        var completed = false;
        float Get() => where.StartsWith("getter", StringComparison.Ordinal) ? throw new InvalidOperationException(where) : 0f;
        void Set(float _)
        {
            // Counted before the throw, so the failing write is included: with 0.25 s frames over
            // 0.5 s, write 1 is mid-run and write 2 is the last step.
            writes++;
            if (where switch
            {
                "setter mid-run" => writes == 1,
                "setter on the last step" => writes == 2,
                "setter of a zero-length tween after its delay" => true,
                _ => false,
            })
            {
                throw new InvalidOperationException(where);
            }
        }

        // The delay of 0.25 s ends on the first frame, so in those two cases the getter or setter
        // first runs inside a frame step, not within Tween.To.
        var tween = where switch
        {
            "getter after the delay" => Tween.To(Get, Set, 1f, 0.5f).SetDelay(0.25f),
            "setter of a zero-length tween after its delay" => Tween.To(Get, Set, 1f, 0f).SetDelay(0.25f),
            _ => Tween.To(Get, Set, 1f, 0.5f),
        };
        // In the "getter on creation" case the tween has already been stopped by this point, and
        // attaching a callback must still neither throw nor run it.
        tween.OnComplete(() => completed = true);
        var bystanderValue = 0f;
        var bystander = Tween.To(() => bystanderValue, v => bystanderValue = v, 1f, 0.5f).SetEase(Ease.Linear);

        // Three frames give 0.75 s: enough for the bystander to finish its 0.5 s, plus one more in
        // which a tween that was not really stopped would log a second error.
        Frames(3, 0.25);

        Assert.Equal((TweenState.Killed, false), (tween.State, completed));
        // Assert.Single returns the only element, so this checks both the count and the text, for
        // example "Tween setter failed: InvalidOperationException: setter mid-run".
        Assert.StartsWith(line + ": InvalidOperationException: " + where, Assert.Single(Errors), StringComparison.Ordinal);
        Assert.Equal((TweenState.Completed, 1f), (bystander.State, bystanderValue));
    }
}

/*
 * Checks when ActionScheduler runs its delayed, next-frame and conditional actions, and what state
 * their handles end in. Time is driven by hand: a test advances the ManualClock and steps the
 * engine, so each frame has a known length. Actions are scheduled either on the scheduler itself
 * or through a component, which ties them to the life of its object. The last test lets the engine
 * run its own loop on a headless backend to see how long it rests.
 */
using Porthole.Engine;
using Porthole.Logging;
using Porthole.Scheduling;
using Porthole.TestSupport;
using Xunit;

namespace Porthole.Scheduling.Tests;

public sealed class ActionSchedulerTests
{
    private readonly ManualClock _clock = new();
    private readonly GameEngine _engine;
    private readonly ActionScheduler _scheduler;

    public ActionSchedulerTests()
    {
        _engine = new GameEngine(_clock);
        _scheduler = _engine.Scheduler();
        // Taken before any test schedules something, so that the first frame of each test is frame
        // 1.
        _engine.Step(); // the scheduler's first run
    }

    private void Frames(int count, double secondsEach)
    {
        for (var i = 0; i < count; i++)
        {
            // The clock moves first, so the step that follows sees this time as its delta.
            _clock.Advance(secondsEach);
            _engine.Step();
        }
    }

    /// <summary>
    /// With 0.3 s the first frame reaches only 0.25 and the second 0.50, so the action runs in
    /// frame 2. A delay of zero still waits for the next frame and does not run inside the call.
    /// </summary>
    [Theory]
    // Frames of 0.25 s: a delay is due in the first frame whose summed deltas reach it.
    [InlineData(1.0, 0.25, 4)]
    [InlineData(0.3, 0.25, 2)]
    [InlineData(0.0, 0.25, 1)]
    // Sixty frames of 1/60 s add up to a hair under 1.0 in floating point; the engine counts whole ticks, so they are one second.
    [InlineData(1.0, 1.0 / 60, 60)]
    public void Delay_runs_once_in_the_first_frame_it_is_due(double delaySeconds, double frameSeconds, int expectedFrame)
    {
        var ranAt = new List<long>();
        // The action captures the variable and not its value, so it records the frame in which it
        // runs.
        var frame = 0;
        _scheduler.Delay(delaySeconds, () => ranAt.Add(frame));

        // Three frames more than needed, to show that the action does not run again.
        for (frame = 1; frame <= expectedFrame + 3; frame++)
        {
            _clock.Advance(frameSeconds);
            _engine.Step();
        }

        Assert.Equal([expectedFrame], ranAt);
    }

    [Fact]
    public void Next_frame_asked_during_a_frame_runs_in_the_following_frame_not_the_same_one()
    {
        var log = new List<string>();
        var asker = new GameObject(_engine, "asker").AddComponent<Probe>();
        var asked = false;
        asker.OnUpdate = _ =>
        {
            // Asks only once, as the update runs in every frame.
            if (!asked)
            {
                asked = true;
                log.Add($"asked in {_engine.Time.FrameCount}");
                _scheduler.NextFrame(() => log.Add($"ran in {_engine.Time.FrameCount}"));
            }
        };

        Frames(3, 0.1);

        Assert.Equal(["asked in 1", "ran in 2"], log);
    }

    [Fact]
    public void Bound_action_is_dropped_when_its_object_is_destroyed_first_and_global_ones_still_run()
    {
        var owner = new GameObject(_engine, "panel").AddComponent<Probe>();
        var ran = new List<string>();
        var bound = owner.Delay(1.0, () => ran.Add("bound"));
        _scheduler.Delay(1.0, () => ran.Add("global"));

        Frames(1, 0.5);
        // Half a second has passed, so both actions are still waiting; the next two frames take
        // the time past their due second.
        EngineObject.Destroy(owner.GameObject);
        Frames(2, 0.5);

        Assert.Equal(["global"], ran);
        // Dropped and not Cancelled, so a caller can tell a lost owner from its own Cancel.
        Assert.Equal(ScheduledState.Dropped, bound.State);
        Assert.Equal(0, _scheduler.PendingCount);
    }

    [Fact]
    public void Cancelled_handle_never_runs_and_cancelling_after_completion_changes_nothing()
    {
        var ran = 0;
        // The amounts tell the actions apart: 1 means that only the completed one ran, 10 only the
        // cancelled one, 11 both.
        var cancelled = _scheduler.Delay(0.5, () => ran += 10);
        var completed = _scheduler.Delay(0.1, () => ran++);

        cancelled.Cancel();
        Frames(3, 0.5);
        completed.Cancel();

        Assert.Equal(1, ran);
        Assert.Equal(ScheduledState.Cancelled, cancelled.State);
        Assert.Equal(ScheduledState.Completed, completed.State);
    }

    [Fact]
    public void A_throwing_action_is_logged_with_its_exception_and_the_frame_goes_on()
    {
        var errors = new List<LogEntry>();
        _engine.Log.AddListener(e =>
        {
            if (e.Level == LogLevel.Error)
            {
                errors.Add(e);
            }
        });
        var ran = new List<string>();
        // Scheduled before the action that must still run, and due in the same frame.
        var failing = _scheduler.Delay(0, () => throw new InvalidOperationException("broken"));
        _scheduler.Delay(0, () => ran.Add("after"));
        var updates = 0;
        new GameObject(_engine, "other").AddComponent<Probe>().OnUpdate = _ => updates++;

        Frames(2, 0.1);

        Assert.Equal(["after"], ran);
        Assert.Equal(ScheduledState.Failed, failing.State);
        Assert.IsType<InvalidOperationException>(Assert.Single(errors).Exception);
        // The component was updated in both frames, so the exception did not cut short the one it
        // was thrown in.
        Assert.Equal(2, updates);
    }

    [Fact]
    public void Repeat_wait_until_acts_each_time_the_condition_holds_until_its_owner_is_destroyed()
    {
        var owner = new GameObject(_engine, "watcher").AddComponent<Probe>();
        var flag = false;
        var acted = 0;
        owner.RepeatWaitUntil(() => flag, () =>
        {
            acted++;
            // Clearing the flag makes the second frame of each pair do nothing. Without it the
            // action would run in every frame and the count would be higher than 2.
            flag = false;
        });

        Frames(2, 0.1);
        flag = true;
        Frames(2, 0.1);
        flag = true;
        Frames(1, 0.1);
        EngineObject.Destroy(owner.GameObject);
        flag = true;
        Frames(2, 0.1);

        Assert.Equal(2, acted);
    }

    [Fact]
    public void Wait_until_acts_once()
    {
        var acted = 0;
        // The condition holds in all three frames, so only the end of the wait keeps the count at
        // 1.
        var handle = _scheduler.WaitUntil(() => true, () => acted++);

        Frames(3, 0.1);

        Assert.Equal(1, acted);
        Assert.Equal(ScheduledState.Completed, handle.State);
    }

    [Fact]
    public void Scaled_delays_pause_at_time_scale_zero_while_unscaled_ones_keep_running()
    {
        var ran = new List<string>();
        _scheduler.Delay(1.0, () => ran.Add("scaled"));
        _scheduler.Delay(1.0, () => ran.Add("unscaled"), timeMode: TimeMode.Unscaled);

        _engine.Time.TimeScale = 0;
        // 2.5 s of real time pass but no scaled time, so the scaled delay still has its full
        // second to go.
        Frames(5, 0.5);
        Assert.Equal(["unscaled"], ran);

        _engine.Time.TimeScale = 1;
        // Two frames of 0.5 s supply exactly the second that was still missing.
        Frames(2, 0.5);
        Assert.Equal(["unscaled", "scaled"], ran);
    }

    [Fact]
    public void Negative_delay_is_refused()
    {
        // Refused in the call itself, so no frame is needed to see the error.
        Assert.Throws<ArgumentOutOfRangeException>(() => _scheduler.Delay(-1, () => { }));
    }

    [Fact]
    public void A_rest_lasts_until_the_next_delay_is_due_and_the_delay_runs_on_time()
    {
        var backend = new HeadlessBackend(frameSeconds: 0.01, clock: new ManualClock());
        var engine = new GameEngine(backend.Clock);
        double? ranAt = null;
        engine.Scenes.RegisterScene("main", _ =>
        {
            engine.Scheduler().Delay(2.0, () => ranAt = backend.ManualClock.NowSeconds);
            // Counts real time, so it ends Run after four seconds whatever the time scale is.
            engine.Scheduler().Delay(4.0, () => engine.Application.Quit(), timeMode: TimeMode.Unscaled);
            // Set after the delays were scheduled, so the new speed has to apply to delays already
            // waiting.
            engine.Time.TimeScale = 0.5;
        });

        // The poll of 100 s is far beyond the due time, so a rest that waited for it would run the
        // action much too late. Six frames of 0.01 s take 0.06 s, which leaves one rest of 3.94 s.
        engine.Run(backend, new RunOptions { RestPollSeconds = 100 }, [], "main");

        // Two seconds of scaled time at half speed are four of real time: the rests wait for them, not for the poll.
        Assert.Equal(4.0, ranAt!.Value, 6);
        // One rest, after the six quiet frames at the frame rate.
        Assert.Equal(4.0 - (6 * 0.01), Assert.Single(backend.Rests), 6);
    }
}

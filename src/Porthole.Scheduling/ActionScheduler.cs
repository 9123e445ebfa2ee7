using Porthole.Engine;

namespace Porthole.Scheduling;

/// <summary>
/// One engine's action scheduler, run by the engine in every frame step on the engine's time: runs actions after
/// a delay, on the next frame, or when a condition holds (once, or again and again). An item bound to a component
/// is dropped once that component is no longer alive (its own destroy, its object's or an ancestor's asked for or
/// done) before it runs. An action that throws is logged and its item removed. Items scheduled during a frame step
/// are first considered in the next frame step. Reach it as <c>engine.Scheduler()</c>. Main thread only.
/// </summary>
public sealed class ActionScheduler : IFrameService
{
    private readonly GameEngine _engine;
    private readonly List<ScheduledAction> _items = [];

    internal ActionScheduler(GameEngine engine) => _engine = engine;

    /// <summary>Number of items still pending.</summary>
    public int PendingCount => _items.Count(static i => i.IsPending);

    /// <summary>Runs <paramref name="action"/> once <paramref name="delaySeconds"/> have passed.</summary>
    public ScheduledAction Delay(double delaySeconds, Action action, Component? owner = null, TimeMode timeMode = TimeMode.Scaled)
    {
        if (double.IsNaN(delaySeconds) || delaySeconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(delaySeconds), delaySeconds, "A delay must be zero or more seconds.");
        }

        ArgumentNullException.ThrowIfNull(action);
        return Add(new ScheduledAction(owner, NextEligibleFrame())
        {
            Due = _engine.Time.After(delaySeconds, timeMode),
            TimeMode = timeMode,
            Action = action,
        });
    }

    /// <summary>Runs <paramref name="action"/> in the next frame step.</summary>
    public ScheduledAction NextFrame(Action action, Component? owner = null) => Delay(0, action, owner);

    /// <summary>Checks <paramref name="condition"/> once per frame and runs <paramref name="action"/> the first time it holds.</summary>
    public ScheduledAction WaitUntil(Func<bool> condition, Action action, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentNullException.ThrowIfNull(action);
        return Add(new ScheduledAction(owner, NextEligibleFrame()) { Condition = condition, Action = action });
    }

    /// <summary>
    /// Repeats without end: waits (checking once per frame) until <paramref name="condition"/> holds, then runs
    /// <paramref name="action"/>. Ends only when cancelled or when its owner is destroyed.
    /// </summary>
    public ScheduledAction RepeatWaitUntil(Func<bool> condition, Action action, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentNullException.ThrowIfNull(action);
        return Add(new ScheduledAction(owner, NextEligibleFrame()) { Condition = condition, Action = action, Repeat = true });
    }

    /// <summary>Cancels every pending item bound to <paramref name="owner"/>.</summary>
    public void CancelAll(Component owner)
    {
        foreach (var item in _items)
        {
            if (ReferenceEquals(item.Owner, owner))
            {
                item.Cancel();
            }
        }
    }

    /// <inheritdoc />
    void IFrameService.RunFrame()
    {
        var time = _engine.Time;
        var frame = time.FrameCount;
        var count = _items.Count;
        var anyFinished = false;
        for (var i = 0; i < count; i++)
        {
            var item = _items[i];
            if (item.IsPending && item.EligibleFrame <= frame)
            {
                Tick(item, time);
            }

            anyFinished |= !item.IsPending;
        }

        if (anyFinished)
        {
            _items.RemoveAll(static i => !i.IsPending);
        }
    }

    /// <inheritdoc />
    void IFrameService.Stop()
    {
        foreach (var item in _items)
        {
            item.Cancel();
        }

        _items.Clear();
    }

    /// <inheritdoc />
    /// <remarks>A condition is no time: it is checked at every step, however the steps come.</remarks>
    double IFrameService.SecondsUntilWork()
    {
        var time = _engine.Time;
        var soonest = double.PositiveInfinity;
        foreach (var item in _items)
        {
            if (!item.IsPending || item.Condition is not null)
            {
                continue;
            }

            soonest = Math.Min(soonest, item.EligibleFrame > time.FrameCount ? 0 : time.RealSecondsUntil(item.Due, item.TimeMode));
        }

        return soonest;
    }

    private void Tick(ScheduledAction item, EngineTime time)
    {
        if (item.Owner is { DestroyState: not DestroyState.Alive })
        {
            item.State = ScheduledState.Dropped;
            return;
        }

        try
        {
            if (item.Condition is { } condition)
            {
                if (!condition())
                {
                    return;
                }
            }
            else if (!time.HasReached(item.Due, item.TimeMode))
            {
                return;
            }

            if (!item.Repeat)
            {
                item.State = ScheduledState.Completed;
            }

            item.Action();
        }
#pragma warning disable CA1031 // A failing scheduled action is logged; the frame loop goes on.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            item.State = ScheduledState.Failed;
            _engine.Log.Exception(ex, "Scheduled action failed");
        }
    }

    private ScheduledAction Add(ScheduledAction item)
    {
        _items.Add(item);
        return item;
    }

    private long NextEligibleFrame() => _engine.IsInFrame ? _engine.Time.FrameCount + 1 : _engine.Time.FrameCount;
}

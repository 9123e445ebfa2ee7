using Porthole.Engine;

namespace Porthole.Scheduling;

/// <summary>Scheduling bound to a component: the item is dropped if the component's object is destroyed first.</summary>
public static class SchedulerExtensions
{
    /// <summary>Runs <paramref name="action"/> after <paramref name="delaySeconds"/>, bound to <paramref name="owner"/>.</summary>
    public static ScheduledAction Delay(this Component owner, double delaySeconds, Action action, TimeMode timeMode = TimeMode.Scaled) =>
        Scheduler(owner).Delay(delaySeconds, action, owner, timeMode);

    /// <summary>Runs <paramref name="action"/> in the next frame step, bound to <paramref name="owner"/>.</summary>
    public static ScheduledAction NextFrame(this Component owner, Action action) =>
        Scheduler(owner).NextFrame(action, owner);

    /// <summary>Runs <paramref name="action"/> once <paramref name="condition"/> holds, bound to <paramref name="owner"/>.</summary>
    public static ScheduledAction WaitUntil(this Component owner, Func<bool> condition, Action action) =>
        Scheduler(owner).WaitUntil(condition, action, owner);

    /// <summary>Repeats wait-until-then-act without end, bound to <paramref name="owner"/>.</summary>
    public static ScheduledAction RepeatWaitUntil(this Component owner, Func<bool> condition, Action action) =>
        Scheduler(owner).RepeatWaitUntil(condition, action, owner);

    private static ActionScheduler Scheduler(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return owner.GameObject.Engine.Scheduler();
    }
}

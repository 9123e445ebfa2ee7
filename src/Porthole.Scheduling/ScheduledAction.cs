using Porthole.Engine;

namespace Porthole.Scheduling;

/// <summary>The handle of one scheduled item; cancelling it stops the item before its next run.</summary>
public sealed class ScheduledAction
{
    internal ScheduledAction(Component? owner, long eligibleFrame)
    {
        Owner = owner;
        EligibleFrame = eligibleFrame;
    }

    /// <summary>The component whose scene object's life bounds this item, or null for a global item.</summary>
    public Component? Owner { get; }

    /// <summary>Where the item stands.</summary>
    public ScheduledState State { get; internal set; }

    /// <summary>True while the item may still run.</summary>
    public bool IsPending => State == ScheduledState.Pending;

    internal long EligibleFrame { get; }

    /// <summary>The moment a delayed item is due, in <see cref="TimeMode"/>.</summary>
    internal TimeSpan Due { get; init; }

    internal TimeMode TimeMode { get; init; }

    internal Func<bool>? Condition { get; init; }

    internal bool Repeat { get; init; }

    internal Action Action { get; init; } = static () => { };

    /// <summary>Cancels the item; does nothing when it has already finished.</summary>
    public void Cancel()
    {
        if (State == ScheduledState.Pending)
        {
            State = ScheduledState.Cancelled;
        }
    }
}

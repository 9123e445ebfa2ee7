namespace Porthole.Scheduling;

/// <summary>Where a scheduled item stands.</summary>
public enum ScheduledState
{
    /// <summary>Waiting to run (or, for a repeating item, running).</summary>
    Pending,

    /// <summary>Ran to completion.</summary>
    Completed,

    /// <summary>Cancelled through its handle.</summary>
    Cancelled,

    /// <summary>Dropped because its owner's scene object was destroyed first.</summary>
    Dropped,

    /// <summary>Its action threw; the failure was logged and the item removed.</summary>
    Failed,
}

namespace Porthole.Tweening;

/// <summary>Where a tween stands.</summary>
public enum TweenState
{
    /// <summary>Waiting for its delay to pass; its start value has not been read yet.</summary>
    Delayed,

    /// <summary>Started: its start value is read and it writes a value every frame step.</summary>
    Playing,

    /// <summary>Reached its end (or was killed with completion); its completion callback has run.</summary>
    Completed,

    /// <summary>Stopped early without completion: killed, its target destroyed, or its getter or setter threw.</summary>
    Killed,
}

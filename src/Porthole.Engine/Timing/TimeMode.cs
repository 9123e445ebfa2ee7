namespace Porthole.Engine;

/// <summary>Which of the engine's times something counts: scaled by the time scale, or real.</summary>
public enum TimeMode
{
    /// <summary>Scaled time: a time scale of 0 stands it still.</summary>
    Scaled,

    /// <summary>Real time, ignoring the time scale.</summary>
    Unscaled,
}

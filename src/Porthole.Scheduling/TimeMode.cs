namespace Porthole.Scheduling;

/// <summary>Which time a delay counts.</summary>
public enum TimeMode
{
    /// <summary>Scaled time: a time scale of 0 pauses the delay.</summary>
    Scaled,

    /// <summary>Real time, ignoring the time scale.</summary>
    Unscaled,
}

namespace Porthole.Logging;

/// <summary>Severity of an engine log line, lowest first: sinks keep the lines at or above their minimum.</summary>
public enum LogLevel
{
    /// <summary>Detail for finding faults: the window library's own chatter, page console warnings.</summary>
    Debug,

    /// <summary>Progress and values worth knowing.</summary>
    Info,

    /// <summary>Something unexpected that the app survives.</summary>
    Warning,

    /// <summary>A failure.</summary>
    Error,
}

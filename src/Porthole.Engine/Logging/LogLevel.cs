namespace Porthole.Engine;

/// <summary>Severity of an engine log line.</summary>
public enum LogLevel
{
    /// <summary>Progress and values worth knowing.</summary>
    Info,

    /// <summary>Something unexpected that the app survives.</summary>
    Warning,

    /// <summary>A failure.</summary>
    Error,
}

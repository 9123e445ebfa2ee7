using Porthole.Logging;

namespace Porthole.Engine;

/// <summary>One engine log line.</summary>
/// <param name="Level">Severity.</param>
/// <param name="Message">The text.</param>
/// <param name="Exception">The failure that caused it, if any.</param>
/// <param name="RealtimeSeconds">Seconds since the engine started when the line was written.</param>
/// <param name="Channel">The stream the line belongs to.</param>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception, double RealtimeSeconds, LogChannel Channel = LogChannel.General);

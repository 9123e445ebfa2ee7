namespace Porthole.Logging;

/// <summary>A log a part of the app is handed when it is composed; writing to it never throws.</summary>
public interface ILog
{
    /// <summary>Writes <paramref name="message"/> at <paramref name="level"/> on <paramref name="channel"/>, with the failure that caused it if any.</summary>
    void Write(LogLevel level, string message, Exception? exception, LogChannel channel);

    /// <summary><paramref name="text"/>, from the page or other outside input, cut to the length this log quotes.</summary>
    string CutPageText(string? text);
}

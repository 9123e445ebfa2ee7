using Porthole.Configuration.Binding;
using Porthole.Engine;
using Porthole.Logging;

namespace AppModule.Startup;

/// <summary>What the app logs and where: the log's texts, each sink's lowest level, and the log file.</summary>
public sealed record LogSettings
{
    /// <summary>Label of the log line written for every command the architecture runs.</summary>
    public string CommandLabel { get; init; } = "Command executed:";

    /// <summary>Name of the log console's scene object.</summary>
    [SettingKey("ConsoleObject")]
    public string ConsoleObjectName { get; init; } = "LogConsole";

    /// <summary>Info line written when start-up has finished.</summary>
    public string StartupLine { get; init; } = "Start-up finished";

    /// <summary>The lowest level the terminal shows.</summary>
    public LogLevel ConsoleLevel { get; init; } = LogLevel.Info;

    /// <summary>The lowest level the log file keeps.</summary>
    public LogLevel FileLevel { get; init; } = LogLevel.Debug;

    /// <summary>The log file; empty puts it in the user's state folder ($XDG_STATE_HOME/Porthole/porthole.log).</summary>
    public string FilePath { get; init; } = string.Empty;

    /// <summary>The size at which the log file is rotated, in bytes.</summary>
    [SettingRange(64 * 1024, int.MaxValue)]
    public int FileMaxBytes { get; init; } = 5 * 1024 * 1024;

    /// <summary>How many rotated log files are kept beside the current one.</summary>
    [SettingRange(0, 100)]
    public int FilesKept { get; init; } = 4;

    /// <summary>The most characters of page text (URLs, reports, page errors) one log line quotes; the rest is cut with a mark.</summary>
    [SettingRange(LogText.MinCutChars, 1_000_000)]
    public int PageTextMaxChars { get; init; } = EngineLog.DefaultPageTextMaxChars;
}

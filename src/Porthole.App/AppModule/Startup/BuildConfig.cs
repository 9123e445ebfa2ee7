using Porthole.Configuration;
using Porthole.Engine;

namespace AppModule.Startup;

/// <summary>
/// The texts and numbers that are configuration of the build, read from the settings with these defaults.
/// </summary>
public sealed class BuildConfig
{
    /// <summary>The narrowest window the app opens.</summary>
    public const int MinWindowWidth = 320;

    /// <summary>The widest window the app opens (8K).</summary>
    public const int MaxWindowWidth = 7680;

    /// <summary>The lowest window the app opens.</summary>
    public const int MinWindowHeight = 240;

    /// <summary>The tallest window the app opens (8K).</summary>
    public const int MaxWindowHeight = 4320;

    private static BuildConfig _current = new();

    /// <summary>The configuration in use; defaults until the host loads the settings.</summary>
    public static BuildConfig Current
    {
        get => Volatile.Read(ref _current);
        set => Volatile.Write(ref _current, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Window title.</summary>
    public string WindowTitle { get; init; } = "Porthole";

    /// <summary>Initial window width in pixels.</summary>
    public int WindowWidth { get; init; } = 1280;

    /// <summary>Initial window height in pixels.</summary>
    public int WindowHeight { get; init; } = 720;

    /// <summary>The two start-scene names, lower case.</summary>
    public IReadOnlyList<string> StartScenes { get; init; } = ["launch", "main"];

    /// <summary>The scene the app loads first.</summary>
    public string FirstScene { get; init; } = "Launch";

    /// <summary>Name of the log console's scene object.</summary>
    public string ConsoleObjectName { get; init; } = "LogConsole";

    /// <summary>The culture every thread formats with.</summary>
    public string Culture { get; init; } = "en-US";

    /// <summary>Info line written when start-up has finished.</summary>
    public string StartupLogLine { get; init; } = "Start-up finished";

    /// <summary>Label of the log line written for every command the architecture runs.</summary>
    public string CommandLogLabel { get; init; } = "Command executed:";

    /// <summary>The lowest level the terminal shows.</summary>
    public LogLevel LogConsoleLevel { get; init; } = LogLevel.Info;

    /// <summary>The lowest level the log file keeps.</summary>
    public LogLevel LogFileLevel { get; init; } = LogLevel.Debug;

    /// <summary>The log file; empty puts it in the user's state folder ($XDG_STATE_HOME/Porthole/porthole.log).</summary>
    public string LogFilePath { get; init; } = string.Empty;

    /// <summary>The size at which the log file is rotated, in bytes.</summary>
    public int LogFileMaxBytes { get; init; } = 5 * 1024 * 1024;

    /// <summary>How many rotated log files are kept beside the current one.</summary>
    public int LogFilesKept { get; init; } = 4;

    /// <summary>The most characters of page text (URLs, reports, page errors) one log line quotes; the rest is cut with a mark.</summary>
    public int LogPageTextMaxChars { get; init; } = EngineLog.DefaultPageTextMaxChars;

    /// <summary>Path of the TTF font the window draws text with; empty uses the built-in font.</summary>
    public string FontPath { get; init; } = "Assets/Fonts/DejaVuSans.ttf";

    /// <summary>Texts of the engine helpers.</summary>
    public ExtendsTexts Extends { get; init; } = new();

    /// <summary>Formats and texts of the display formatters.</summary>
    public FormatTexts Format { get; init; } = new();

    /// <summary>Texts of storage and the account model.</summary>
    public StorageTexts Storage { get; init; } = new();

    /// <summary>Texts of advertising, tips and pop-up panels.</summary>
    public AdvertisingTexts Advertising { get; init; } = new();

    /// <summary>Texts of the web host and the page bridge.</summary>
    public WebTexts Web { get; init; } = new();

    /// <summary>Texts of the consent dialog.</summary>
    public ConsentTexts Consent { get; init; } = new();

    /// <summary>Names and texts of the host SDK bridge.</summary>
    public HostTexts Host { get; init; } = new();

    /// <summary>
    /// Reads the configuration from <paramref name="settings"/>, defaulting every missing key; a value the app
    /// cannot use is a <see cref="SettingsException"/> naming the key, its source and what is allowed.
    /// </summary>
    public static BuildConfig FromSettings(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var d = new BuildConfig();
        return new BuildConfig
        {
            WindowTitle = settings.GetString("Window.Title", d.WindowTitle),
            WindowWidth = settings.GetInt("Window.Width", d.WindowWidth, MinWindowWidth, MaxWindowWidth),
            WindowHeight = settings.GetInt("Window.Height", d.WindowHeight, MinWindowHeight, MaxWindowHeight),
            StartScenes = settings.GetStringList("Startup.StartScenes", d.StartScenes),
            FirstScene = settings.GetString("Startup.FirstScene", d.FirstScene),
            CommandLogLabel = settings.GetString("Log.CommandLabel", d.CommandLogLabel),
            ConsoleObjectName = settings.GetString("Log.ConsoleObject", d.ConsoleObjectName),
            Culture = settings.GetString("Startup.Culture", d.Culture, SettingChecks.Culture),
            StartupLogLine = settings.GetString("Log.StartupLine", d.StartupLogLine),
            FontPath = settings.GetString("Assets.Font", d.FontPath),
            LogConsoleLevel = Level(settings, "Log.ConsoleLevel", d.LogConsoleLevel),
            LogFileLevel = Level(settings, "Log.FileLevel", d.LogFileLevel),
            LogFilePath = settings.GetString("Log.FilePath", d.LogFilePath),
            LogFileMaxBytes = settings.GetInt("Log.FileMaxBytes", d.LogFileMaxBytes, 64 * 1024, int.MaxValue),
            LogFilesKept = settings.GetInt("Log.FilesKept", d.LogFilesKept, 0, 100),
            LogPageTextMaxChars = settings.GetInt("Log.PageTextMaxChars", d.LogPageTextMaxChars, LogText.MinCutChars, 1_000_000),
            Extends = ExtendsTexts.FromSettings(settings),
            Format = FormatTexts.FromSettings(settings),
            Storage = StorageTexts.FromSettings(settings),
            Advertising = AdvertisingTexts.FromSettings(settings),
            Web = WebTexts.FromSettings(settings),
            Host = HostTexts.FromSettings(settings),
            Consent = ConsentTexts.FromSettings(settings),
        };
    }

    private static LogLevel Level(Settings settings, string key, LogLevel defaultValue) =>
        Enum.Parse<LogLevel>(
            settings.GetString(key, defaultValue.ToString(), text => Enum.GetNames<LogLevel>().Contains(text, StringComparer.OrdinalIgnoreCase) ? null : "must be Debug, Info, Warning or Error"),
            ignoreCase: true);
}

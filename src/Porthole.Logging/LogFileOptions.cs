using Porthole.Engine;

namespace Porthole.Logging;

/// <summary>Where the log file goes, which lines it keeps and how it rotates.</summary>
public sealed record LogFileOptions
{
    /// <summary>Size in bytes at which the file is rotated, unless set otherwise: 5 MB.</summary>
    public const long DefaultMaxBytes = 5L * 1024 * 1024;

    /// <summary>Older files kept next to the current one, unless set otherwise.</summary>
    public const int DefaultFilesKept = 4;

    /// <summary>Lines waiting for the writer before new ones are dropped, unless set otherwise.</summary>
    public const int DefaultQueueCapacity = 10_000;

    private const string AppFolderName = "Porthole";
    private const string FileName = "porthole.log";

    /// <summary>The file to write; null or empty means <see cref="DefaultPath()"/>.</summary>
    public string? Path { get; init; }

    /// <summary>The lowest level written; Debug unless set.</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Debug;

    /// <summary>A line that would take the file past this size starts a new file (a single longer line still gets written whole).</summary>
    public long MaxBytes { get; init; } = DefaultMaxBytes;

    /// <summary>How many older files are kept next to the current one: porthole.1.log (the newest) up to porthole.N.log.</summary>
    public int FilesKept { get; init; } = DefaultFilesKept;

    /// <summary>How many lines may wait for the writer; past that, lines are dropped and counted.</summary>
    public int QueueCapacity { get; init; } = DefaultQueueCapacity;

    /// <summary>This user's log file: Porthole/porthole.log in $XDG_STATE_HOME, else in ~/.local/state.</summary>
    public static string DefaultPath() =>
        DefaultPath(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// Porthole/porthole.log in XDG_STATE_HOME when <paramref name="environment"/> gives it as an absolute path (a
    /// relative one is ignored, as the XDG rules say), else in .local/state of <paramref name="homeFolder"/>.
    /// </summary>
    internal static string DefaultPath(Func<string, string?> environment, string homeFolder)
    {
        var xdg = environment("XDG_STATE_HOME");
        var stateFolder = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(homeFolder, ".local", "state");
        return System.IO.Path.Combine(stateFolder, AppFolderName, FileName);
    }
}

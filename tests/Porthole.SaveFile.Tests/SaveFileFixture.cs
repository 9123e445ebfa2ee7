using Porthole.Engine;
using Porthole.TestSupport;

namespace Porthole.SaveFile.Tests;

/// <summary>A temporary folder for save files and an engine whose error lines are collected.</summary>
public sealed class SaveFileFixture : IDisposable
{
    public const string Password = "test-password-7d1e";
    public const int FastIterations = 1_000;

    private readonly List<LogEntry> _lines = [];

    public SaveFileFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "porthole-savefile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Engine = new GameEngine(new ManualClock());
        Engine.Log.AddListener(_lines.Add);
    }

    public string Folder { get; }

    public GameEngine Engine { get; }

    public string FilePath => Path.Combine(Folder, "test.save");

    public ManualTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 12, 29, 21, 30, 15, TimeSpan.Zero));

    public IReadOnlyList<string> Errors => [.. _lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message)];

    public IReadOnlyList<string> AllLines => [.. _lines.Select(l => l.Message)];

    /// <summary>A new settings object over the fixture's file: a fresh run of the app.</summary>
    public SaveFileSettings Settings(string password = Password, int iterations = FastIterations) => new()
    {
        FilePath = FilePath,
        Password = password,
        Iterations = iterations,
        Log = Engine.Log,
        TimeProvider = Clock,
    };

    /// <summary>Files in the folder other than the save file itself.</summary>
    public string[] OtherFiles() =>
        [.. Directory.GetFiles(Folder).Where(f => f != FilePath).Select(Path.GetFileName).Order()!];

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

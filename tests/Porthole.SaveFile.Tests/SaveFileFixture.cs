using System.Collections.Concurrent;
using Porthole.Engine;
using Porthole.Logging;
using Porthole.TestSupport;

namespace Porthole.SaveFile.Tests;

/// <summary>A temporary folder for save files and a log whose lines are collected.</summary>
public sealed class SaveFileFixture : IDisposable
{
    public const string Password = "test-password-7d1e";
    public const int FastIterations = 1_000;


    public SaveFileFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "porthole-savefile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    public CollectedLog Log { get; } = new();

    public string FilePath => Path.Combine(Folder, "test.save");

    public ManualTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 12, 29, 21, 30, 15, TimeSpan.Zero));

    public IReadOnlyList<string> Errors => [.. Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message)];

    public IReadOnlyList<string> AllLines => [.. Log.Lines.Select(l => l.Message)];

    /// <summary>A new settings object over the fixture's file: a fresh run of the app.</summary>
    public SaveFileSettings Settings(string password = Password, int iterations = FastIterations) => new()
    {
        FilePath = FilePath,
        Password = password,
        Iterations = iterations,
        Log = Log,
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

    /// <summary>A log that keeps every line written to it, from any thread.</summary>
    public sealed class CollectedLog : ILog
    {
        private readonly ConcurrentQueue<(LogLevel Level, string Message)> _lines = new();

        public IReadOnlyList<(LogLevel Level, string Message)> Lines => [.. _lines];

        public void Write(LogLevel level, string message, Exception? exception, LogChannel channel) => _lines.Enqueue((level, message));

        public string CutPageText(string? text) => LogText.Cut(text, 500);
    }
}

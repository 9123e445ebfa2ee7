using Porthole.Engine;
using Porthole.Logging;

namespace Porthole.SaveFile.Keys.Tests;

/// <summary>
/// A data folder of one install, with the save file and the key file in it, and an engine whose lines are kept.
/// Each <see cref="Start"/> is a new run of the app over the folder: new settings, a new key source.
/// </summary>
public sealed class InstallFolder : IDisposable
{
    public const string LegacyPassword = "Porthole-3f9c1e7a-save";

    private readonly List<LogEntry> _lines = [];

    public InstallFolder()
    {
        Folder = Path.Combine(Path.GetTempPath(), "porthole-keys-" + Guid.NewGuid().ToString("N"), "Porthole");
        Engine = new GameEngine(new ManualClock());
        Engine.Log.AddListener(_lines.Add);
    }

    /// <summary>The data folder; it does not exist until something is saved.</summary>
    public string Folder { get; }

    public GameEngine Engine { get; }

    public string SavePath => Path.Combine(Folder, "porthole.save");

    public string KeyFilePath => Path.Combine(Folder, InstallKeyOptions.DefaultKeyFileName);

    public IReadOnlyList<string> Errors => [.. _lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message)];

    /// <summary>The attributes the install's key has in the secret store.</summary>
    public IReadOnlyDictionary<string, string> Attributes => new Dictionary<string, string>
    {
        ["application"] = "porthole",
        ["kind"] = "save-key",
        ["folder"] = Folder,
    };

    /// <summary>A run of the app whose key source looks on <paramref name="busAddress"/> (null: no bus).</summary>
    public SaveFileSettings Start(string? busAddress, string password = LegacyPassword) => new()
    {
        FilePath = SavePath,
        Password = password,
        Iterations = 1_000,
        Log = Engine.Log,
        KeySource = new InstallKeySource(new InstallKeyOptions { DataFolder = Folder, BusAddress = busAddress }),
    };

    /// <summary>A run of a build from before the install's key: the file sealed with the password alone.</summary>
    public SaveFileSettings StartLegacy(string password = LegacyPassword) => new()
    {
        FilePath = SavePath,
        Password = password,
        Iterations = 1_000,
        Log = Engine.Log,
    };

    /// <summary>Which kind of key the save file's header says sealed it: 1 the password, 2 the install's key.</summary>
    public byte KeyKindOnDisk() => File.ReadAllBytes(SavePath)[6];

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path.GetDirectoryName(Folder)!, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

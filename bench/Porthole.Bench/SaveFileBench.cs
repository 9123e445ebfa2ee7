using BenchmarkDotNet.Attributes;
using Porthole.SaveFile;

namespace Porthole.Bench;

/// <summary>
/// A durable save of one key (serialise, encrypt, temporary file, fsync, rename, folder fsync) against writing
/// the same bytes over a file with plain file APIs and one fsync; the same save without the folder fsync; and a
/// load of one key from memory.
/// The key is derived in the setup, as the app derives it once per run.
/// </summary>
[MemoryDiagnoser]
public class SaveFileBench
{
    private string _folder = string.Empty;
    private string _plainPath = string.Empty;
    private SaveFileSettings _settings = null!;
    private SaveFileSettings _noFolderFlush = null!;
    private byte[] _fileBytes = [];
    private bool _consent;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "porthole-savefile-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _plainPath = Path.Combine(_folder, "plain.bin");
        _settings = new SaveFileSettings { FilePath = Path.Combine(_folder, "bench.save"), Password = "bench-password" };
        SaveFileStore.Save("AccountModel.accountId", Guid.NewGuid().ToString("D"), _settings);
        SaveFileStore.Save("AccountModel.consentGiven", false, _settings);
        _fileBytes = File.ReadAllBytes(_settings.FilePath);
        _noFolderFlush = new SaveFileSettings
        {
            FilePath = Path.Combine(_folder, "nofolderflush.save"),
            Password = "bench-password",
            FlushFolderAfterRename = false,
        };
        SaveFileStore.Save("AccountModel.accountId", Guid.NewGuid().ToString("D"), _noFolderFlush);
        SaveFileStore.Save("AccountModel.consentGiven", false, _noFolderFlush);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Baseline = true, Description = "same bytes, plain write + fsync")]
    public void PlainWrite()
    {
        using var stream = new FileStream(_plainPath, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(_fileBytes);
        stream.Flush(flushToDisk: true);
    }

    [Benchmark(Description = "durable save of one key")]
    public bool DurableSave()
    {
        _consent = !_consent;
        return SaveFileStore.Save("AccountModel.consentGiven", _consent, _settings);
    }

    [Benchmark(Description = "durable save, no folder flush")]
    public bool SaveWithoutFolderFlush()
    {
        _consent = !_consent;
        return SaveFileStore.Save("AccountModel.consentGiven", _consent, _noFolderFlush);
    }

    [Benchmark(Description = "load of one key")]
    public string LoadOneKey() => SaveFileStore.Load("AccountModel.accountId", string.Empty, _settings);
}

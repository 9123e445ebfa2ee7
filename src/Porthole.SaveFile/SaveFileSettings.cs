using Porthole.Logging;

namespace Porthole.SaveFile;

/// <summary>
/// Settings of one save file: its path, encryption and password. The settings object also holds the file's
/// contents in memory and the key derived from the password, so the key is derived once per settings object
/// and loads never touch the disk. Use one settings object per file for the whole run.
/// </summary>
public sealed class SaveFileSettings
{
    /// <summary>PBKDF2-SHA256 iterations used unless told otherwise (OWASP 2023 recommendation).</summary>
    public const int DefaultIterations = 600_000;

    /// <summary>Largest iteration count a file header may ask for; more marks the file as unreadable.</summary>
    public const int MaxIterations = 10_000_000;

    /// <summary>Folder of the default path inside the user's data folder.</summary>
    public const string DefaultFolderName = "Porthole";

    /// <summary>File name of the default path.</summary>
    public const string DefaultFileName = "porthole.save";

    /// <summary>Prefix of the error lines written when unset.</summary>
    public const string DefaultErrorLogPrefix = "Save file error:";

    private readonly Lock _stateGate = new();
    private SaveFileState? _state;

    /// <summary>How the file's contents are protected.</summary>
    public SaveFileEncryption Encryption { get; init; } = SaveFileEncryption.Aes;

    /// <summary>The password the AES key is derived from, or with a <see cref="KeySource"/> the one of older files; never logged.</summary>
    public string Password { get; init; } = string.Empty;

    /// <summary>
    /// Where the install's own key is kept; with one, files are sealed with that key and <see cref="Password"/> only
    /// opens a file from before the install had it (which is then sealed anew). Null derives the key from the password.
    /// </summary>
    public ISaveFileKeySource? KeySource { get; init; }

    /// <summary>Path of the save file; by default in the user's data folder.</summary>
    public string FilePath { get; init; } = SaveFilePaths.InUserDataFolder(DefaultFolderName, DefaultFileName);

    /// <summary>PBKDF2 iterations for files this settings object writes.</summary>
    public int Iterations { get; init; } = DefaultIterations;

    /// <summary>
    /// Whether a save also flushes the folder after the rename, so that a returned save survives a power cut
    /// (on Linux). Without it a process crash still leaves the old or the new file, but a power cut right
    /// after a save may bring back the old one.
    /// </summary>
    public bool FlushFolderAfterRename { get; init; } = true;

    /// <summary>Prefix of the one error line written for each failure.</summary>
    public string ErrorLogPrefix { get; init; } = DefaultErrorLogPrefix;

    /// <summary>Wall clock for the names of files moved aside.</summary>
    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;

    /// <summary>Where error lines go; null writes them to standard error.</summary>
    public ILog? Log { get; init; }

    /// <summary>Reads the file's bytes in place of the disk; lets tests make the read fail as a disk or the system can.</summary>
    internal Func<string, byte[]>? ReadBytes { get; init; }

    /// <summary>The in-memory contents and key of the file, created on first use.</summary>
    internal SaveFileState State
    {
        get
        {
            var state = Volatile.Read(ref _state);
            if (state is not null)
            {
                return state;
            }

            lock (_stateGate)
            {
                _state ??= new SaveFileState(this);
                return _state;
            }
        }
    }

    /// <summary>The path and encryption, never the password.</summary>
    public override string ToString() => $"{FilePath} ({Encryption})";
}

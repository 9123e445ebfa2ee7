using Porthole.Logging;
using Porthole.SaveFile;

namespace AppModule.Utility;

/// <summary>The save file the app starts reading as it starts, for the store the architecture makes later from the same texts.</summary>
public sealed class PreparedSaveFile
{
    /// <summary>The save file of <paramref name="texts"/>, its error lines written to <paramref name="log"/>; nothing is read yet.</summary>
    public PreparedSaveFile(StorageSettings texts, ILog log)
    {
        Texts = texts ?? throw new ArgumentNullException(nameof(texts));
        Settings = Storage.SettingsFrom(texts, log);
    }

    /// <summary>The storage texts the file was prepared for.</summary>
    public StorageSettings Texts { get; }

    /// <summary>The save-file settings the store uses.</summary>
    public SaveFileSettings Settings { get; }
}

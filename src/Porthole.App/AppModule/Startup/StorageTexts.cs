using Porthole.Configuration;
using Porthole.SaveFile;

namespace AppModule.Startup;

/// <summary>The texts of storage and the account model: the save file's place and password, keys and log prefix.</summary>
public sealed class StorageTexts
{
    /// <summary>Password the save file's AES key is derived from.</summary>
    public string Password { get; init; } = "Porthole-3f9c1e7a-save";

    /// <summary>Text between an owner's class name and the key in owner-scoped keys.</summary>
    public string KeySeparator { get; init; } = ".";

    /// <summary>Folder of the save file inside the user's data folder.</summary>
    public string FolderName { get; init; } = SaveFileSettings.DefaultFolderName;

    /// <summary>File name of the save file.</summary>
    public string FileName { get; init; } = SaveFileSettings.DefaultFileName;

    /// <summary>Full path of the save file; empty puts it in the user's data folder.</summary>
    public string FilePath { get; init; } = string.Empty;

    /// <summary>Prefix of the error line written when the save file cannot be read or written.</summary>
    public string ErrorLogPrefix { get; init; } = SaveFileSettings.DefaultErrorLogPrefix;

    /// <summary>Key of the account model's consent flag.</summary>
    public string ConsentKey { get; init; } = "consentGiven";

    /// <summary>Key of the account model's account identifier.</summary>
    public string AccountIdKey { get; init; } = "accountId";

    /// <summary>Line written when the save file is first read; {0} is how many milliseconds that read waited.</summary>
    public string OpenedLineFormat { get; init; } = "Save file ready; the first read waited {0:0.0} ms";

    /// <summary>The save file's path: <see cref="FilePath"/> or the file in the user's data folder.</summary>
    public string ResolvedFilePath() =>
        string.IsNullOrWhiteSpace(FilePath) ? SaveFilePaths.InUserDataFolder(FolderName, FileName) : FilePath;

    /// <summary>Reads the texts from <paramref name="settings"/> (section "Storage"), defaulting every missing key.</summary>
    public static StorageTexts FromSettings(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var d = new StorageTexts();
        return new StorageTexts
        {
            Password = settings.GetSecret("Storage.Password", d.Password, SettingChecks.NotEmpty),
            KeySeparator = settings.GetString("Storage.KeySeparator", d.KeySeparator),
            FolderName = settings.GetString("Storage.FolderName", d.FolderName),
            FileName = settings.GetString("Storage.FileName", d.FileName, SettingChecks.FileName),
            FilePath = settings.GetString("Storage.FilePath", d.FilePath),
            ErrorLogPrefix = settings.GetString("Storage.ErrorPrefix", d.ErrorLogPrefix),
            OpenedLineFormat = settings.GetString("Storage.OpenedLineFormat", d.OpenedLineFormat, SettingChecks.FormatText(1.5)),
            ConsentKey = settings.GetString("Storage.ConsentKey", d.ConsentKey),
            AccountIdKey = settings.GetString("Storage.AccountIdKey", d.AccountIdKey),
        };
    }
}

using Porthole.Configuration;
using Porthole.Configuration.Binding;
using Porthole.SaveFile;
using Porthole.SaveFile.Keys;

namespace AppModule.Utility;

/// <summary>The texts of storage and the account model: the save file's place, its key's place, keys and log lines.</summary>
public sealed record StorageSettings
{
    /// <summary>
    /// Password of save files from before the install had its own key: such a file is opened with it once and sealed
    /// anew with the install's key; nothing new is sealed with it.
    /// </summary>
    [SecretSetting]
    [SettingCheck(typeof(SettingChecks), nameof(SettingChecks.NotEmpty))]
    public string Password { get; init; } = "Porthole-3f9c1e7a-save";

    /// <summary>Text between an owner's class name and the key in owner-scoped keys.</summary>
    public string KeySeparator { get; init; } = ".";

    /// <summary>Folder of the save file inside the user's data folder.</summary>
    public string FolderName { get; init; } = SaveFileSettings.DefaultFolderName;

    /// <summary>File name of the save file.</summary>
    [SettingCheck(typeof(SettingChecks), nameof(SettingChecks.FileName))]
    public string FileName { get; init; } = SaveFileSettings.DefaultFileName;

    /// <summary>Full path of the save file; empty puts it in the user's data folder.</summary>
    public string FilePath { get; init; } = string.Empty;

    /// <summary>Whether the install's key is kept in the desktop's secret store (the Secret Service) when the session has one.</summary>
    public bool UseSecretStore { get; init; } = true;

    /// <summary>File name of the install's key file in the save file's folder, used without a secret store.</summary>
    [SettingCheck(typeof(SettingChecks), nameof(SettingChecks.FileName))]
    public string KeyFileName { get; init; } = InstallKeyOptions.DefaultKeyFileName;

    /// <summary>Prefix of the error line written when the save file cannot be read or written.</summary>
    [SettingKey("ErrorPrefix")]
    public string ErrorLogPrefix { get; init; } = SaveFileSettings.DefaultErrorLogPrefix;

    /// <summary>Key of the account model's consent flag.</summary>
    public string ConsentKey { get; init; } = "consentGiven";

    /// <summary>Key of the account model's account identifier.</summary>
    public string AccountIdKey { get; init; } = "accountId";

    /// <summary>Line written when the save file is first read; {0} is how many milliseconds that read waited.</summary>
    [FormatText(1.5)]
    public string OpenedLineFormat { get; init; } = "Save file ready; the first read waited {0:0.0} ms";

    /// <summary>Line written with the first read of the save file; {0} names where its key is kept (never the key).</summary>
    [FormatText("the desktop's secret store")]
    public string KeyLineFormat { get; init; } = "Save file key: {0}";

    /// <summary>The save file's path: <see cref="FilePath"/> or the file in the user's data folder.</summary>
    public string ResolvedFilePath() =>
        string.IsNullOrWhiteSpace(FilePath) ? SaveFilePaths.InUserDataFolder(FolderName, FileName) : FilePath;
}

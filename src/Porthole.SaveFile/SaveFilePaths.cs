namespace Porthole.SaveFile;

/// <summary>Where save files live by default: the user's data folder of the platform.</summary>
public static class SaveFilePaths
{
    /// <summary>
    /// The user's data folder, whether or not it exists yet: on Linux XDG_DATA_HOME when it is an absolute
    /// path, else ~/.local/share; the local application data folder elsewhere.
    /// </summary>
    public static string UserDataFolder() =>
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);

    /// <summary>The path of <paramref name="fileName"/> in the app's own folder of the user's data folder.</summary>
    public static string InUserDataFolder(string appFolderName, string fileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appFolderName);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        return Path.Combine(UserDataFolder(), appFolderName, fileName);
    }
}

namespace Porthole.SaveFile;

/// <summary>
/// Where the install's own save-file key is kept: the desktop's secret store, or a key file of the user's own.
/// With a source in the settings every file is sealed with that key; the settings' password only opens a file
/// written before the install had one, which is then sealed anew with the key.
/// </summary>
public interface ISaveFileKeySource
{
    /// <summary>Looks for the install's key in every place it may be kept, without making one.</summary>
    SaveFileKeyLookup Find();

    /// <summary>
    /// Makes the install's key and keeps it. <paramref name="newInstall"/> says that no save file exists, so a key
    /// made somewhere other than the first place looked in cannot leave a save behind that no key opens.
    /// </summary>
    /// <exception cref="IOException">No key may or can be made now; the message says why.</exception>
    SaveFileKey Create(bool newInstall);

    /// <summary>
    /// Takes back <paramref name="key"/>, made by <see cref="Create"/> for a file that then could not be sealed with
    /// it, so that the file's next run finds the install as it was; best effort.
    /// </summary>
    void Forget(SaveFileKey key);
}

using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Porthole.Files;

namespace Porthole.SaveFile.Keys;

/// <summary>
/// The key file: the install's key in a file only its owner may read or write (0600), in the save file's folder
/// (0700). It is made whole under another name and linked into place without replacing anything, so a crash or a
/// second start never leaves half a key or a second one. A file that others may read or write, that belongs to
/// another user, or that is a symbolic link is not used: someone else may know or have chosen its key.
/// </summary>
internal static partial class KeyFile
{
    // EEXIST on Linux: link() found a file at the new name.
    private const int Exists = 17;

    private const UnixFileMode OthersAndGroup = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>What is at <paramref name="path"/>: nothing, the key it holds, or why it is not used.</summary>
    public static KeyFileLookup Read(string path)
    {
        try
        {
            var status = OwnFile.Status(path);
            switch (status.Kind)
            {
                case PathKind.Missing:
                    return KeyFileLookup.Missing;
                case PathKind.SymbolicLink:
                    return Refused($"the key file {path} is a symbolic link, which is not followed");
                case not PathKind.RegularFile:
                    return Refused($"the key file {path} is {status.KindText}, not a file");
            }

            if (OwnFile.UserId >= 0 && status.OwnerId >= 0 && status.OwnerId != OwnFile.UserId)
            {
                return Refused($"the key file {path} belongs to user {status.OwnerId}, not to this user ({OwnFile.UserId})");
            }

            using var stream = OwnFile.OpenRead(path);
            // The mode of the file that was opened, not of whatever is at the path now.
            var mode = OperatingSystem.IsWindows() ? 0 : File.GetUnixFileMode(stream.SafeFileHandle);
            if ((mode & OthersAndGroup) != 0)
            {
                return Refused($"the key file {path} may be read or written by others (mode {Octal(mode)}); "
                    + "if it holds this install's key, make it private (chmod 600)");
            }

            var text = new byte[KeyText.MaxTextBytes + 1];
            var length = stream.ReadAtLeast(text, text.Length, throwOnEndOfStream: false);
            return KeyText.Decode(text.AsSpan(0, length)) is { } key
                ? new KeyFileLookup(key, null)
                : Refused($"the key file {path} does not hold a key of this app");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refused($"the key file {path} cannot be read ({e.Message})");
        }
    }

    /// <summary>
    /// Keeps <paramref name="key"/> at <paramref name="path"/> and returns it; when another start made the file
    /// first, that file's key is the install's and is returned instead.
    /// </summary>
    /// <exception cref="IOException">The file cannot be made, or the one that is there is not used.</exception>
    public static byte[] Create(string path, byte[] key)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        try
        {
            PrivateFolder.Create(folder);
            OwnFile.RefuseLinkedFolder(path);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"The key file's folder {folder} cannot be made or written ({e.Message}).", e);
        }

        var temporary = string.Create(CultureInfo.InvariantCulture, $"{path}.{Environment.ProcessId}.{RandomNumberGenerator.GetHexString(8, lowercase: true)}.tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = PrivateFolder.FileMode;
            }

            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(KeyText.Encode(key));
                stream.Flush(flushToDisk: true);
            }

            // Without replacing: of two starts making a key at once, the first one's is the key. The save sealed
            // with it is written after this into the same folder, and that write flushes the folder, so the key's
            // name is on disk before any save that needs it.
            if (Place(temporary, path))
            {
                return key;
            }

            var there = Read(path);
            return there.Key ?? throw new IOException(there.Refused);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"The key file {path} cannot be written ({e.Message}).", e);
        }
        finally
        {
            TryDelete(temporary);
        }
    }

    private static KeyFileLookup Refused(string reason) => new(null, reason);

    /// <summary>
    /// Gives the whole file <paramref name="temporary"/> the name <paramref name="path"/> unless something has that
    /// name already (false then). A hard link does it in one step on Unix; a rename would replace what is there,
    /// and a check before it would leave a moment for another start to come in between.
    /// </summary>
    private static bool Place(string temporary, string path)
    {
        if (OperatingSystem.IsWindows())
        {
            try
            {
                File.Move(temporary, path, overwrite: false);
                return true;
            }
            catch (IOException) when (File.Exists(path) || Directory.Exists(path))
            {
                return false;
            }
        }

        if (Link(temporary, path) == 0)
        {
            return true;
        }

        var errno = Marshal.GetLastPInvokeError();
        return errno == Exists ? false : throw new IOException($"The key file {path} cannot be made: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
    }

    [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int Link(string existing, string newName);

    private static string Octal(UnixFileMode mode) => Convert.ToString((int)mode, 8).PadLeft(3, '0');

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover holds a key that nothing uses; its name is never reused.
        }
    }
}

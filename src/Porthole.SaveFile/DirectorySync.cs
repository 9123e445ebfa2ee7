using System.Runtime.InteropServices;

namespace Porthole.SaveFile;

/// <summary>Flushes a folder's entries to disk on Unix, so that a rename inside it survives a power cut.</summary>
internal static partial class DirectorySync
{
    private const int ReadOnlyFlags = 0; // O_RDONLY, which opens a folder on Linux

    /// <summary>Best effort: returns whether the folder was flushed.</summary>
    public static bool TryFlush(string folder)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        var descriptor = Open(folder, ReadOnlyFlags);
        if (descriptor < 0)
        {
            return false;
        }

        try
        {
            return Fsync(descriptor) == 0;
        }
        finally
        {
            _ = Close(descriptor);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int Fsync(int descriptor);

    [LibraryImport("libc", EntryPoint = "close")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int Close(int descriptor);
}

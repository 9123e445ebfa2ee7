namespace Porthole.Files;

/// <summary>Folders and files for the user's own data: readable and writable by the owner only.</summary>
public static class PrivateFolder
{
    /// <summary>The mode of a private folder: 0700.</summary>
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>The mode of a private file: 0600.</summary>
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Creates <paramref name="folder"/> and each missing folder above it, on Unix as 0700. One level at a time,
    /// because a single <see cref="Directory.CreateDirectory(string, UnixFileMode)"/> gives the mode to the last
    /// folder only. Folders that exist are left as they are.
    /// </summary>
    public static void Create(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }

        var missing = new Stack<string>();
        for (var current = folder; !string.IsNullOrEmpty(current) && !Directory.Exists(current); current = Path.GetDirectoryName(current))
        {
            missing.Push(current);
        }

        while (missing.TryPop(out var level))
        {
            Directory.CreateDirectory(level, FolderMode);
        }
    }
}

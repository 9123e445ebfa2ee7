using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Porthole.Files;

/// <summary>
/// The files the app keeps for the user (its log, its records, its lock and its save file), opened so that nothing
/// placed at their path can send the app's writes somewhere else or hold it up: a symbolic link at the path is never
/// followed, and a folder, FIFO, socket or device there is refused at once instead of being opened (a FIFO would make
/// the app wait for a writer for good). On Linux both are checked on the opened file itself (O_NOFOLLOW and O_NONBLOCK,
/// then its status), so the path cannot be swapped between a check and the open; elsewhere the path is looked at just
/// before it is opened. Files created here are private to their owner (0600).
/// </summary>
public static class OwnFile
{
    private const UnixFileMode PrivateFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The effective user id of this process, or -1 on a system without user ids (Windows).</summary>
    public static long UserId { get; } = OperatingSystem.IsWindows() ? -1 : Libc.EffectiveUserId();

    /// <summary>What <paramref name="path"/> itself is, without following a link at its end: a link is <see cref="PathKind.SymbolicLink"/>.</summary>
    /// <exception cref="UnauthorizedAccessException">A folder on the way may not be searched.</exception>
    public static PathStatus Status(string path) => StatusOf(path, followLink: false);

    /// <summary>What <paramref name="path"/> leads to, following links on the way and at its end.</summary>
    /// <exception cref="UnauthorizedAccessException">A folder on the way may not be searched.</exception>
    public static PathStatus Target(string path) => StatusOf(path, followLink: true);

    /// <summary>
    /// Opens the regular file <paramref name="path"/> to read. A link at its end is refused unless
    /// <paramref name="followLink"/>; what it leads to must be a regular file in any case.
    /// </summary>
    /// <exception cref="IOException">The path is no regular file (or a link that is not followed), or it cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static FileStream OpenRead(string path, bool followLink = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return OperatingSystem.IsLinux()
            ? new FileStream(Open(path, Libc.ReadOnly, create: false, append: false, followLink), FileAccess.Read, bufferSize: 4096)
            : OpenChecked(path, FileMode.Open, FileAccess.Read, 4096, followLink);
    }

    /// <summary>Opens <paramref name="path"/> to append to it, creating it (0600) when missing; its position is its end.</summary>
    /// <exception cref="IOException">The path is no regular file or is a link, or it cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder may not be written.</exception>
    public static FileStream OpenAppend(string path, int bufferSize = 4096)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!OperatingSystem.IsLinux())
        {
            return OpenChecked(path, FileMode.Append, FileAccess.Write, bufferSize, followLink: false);
        }

        var stream = new FileStream(Open(path, Libc.WriteOnly, create: true, append: true, followLink: false), FileAccess.Write, bufferSize);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>
    /// Opens <paramref name="path"/> to read and write without a buffer (every write reaches the system at once),
    /// creating it (0600) when missing and keeping what it holds.
    /// </summary>
    /// <exception cref="IOException">The path is no regular file or is a link, or it cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder may not be written.</exception>
    public static FileStream OpenReadWrite(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return OperatingSystem.IsLinux()
            ? new FileStream(Open(path, Libc.ReadWrite, create: true, append: false, followLink: false), FileAccess.ReadWrite, bufferSize: 0)
            : OpenChecked(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, 0, followLink: false);
    }

    /// <summary>
    /// Moves what is at <paramref name="path"/> to <paramref name="newPath"/> in the same file system, a symbolic link
    /// as itself (never what it leads to); false, with nothing moved, when something is at <paramref name="newPath"/> already.
    /// </summary>
    /// <exception cref="IOException">It cannot be moved.</exception>
    /// <exception cref="UnauthorizedAccessException">Its folder or the new one may not be written.</exception>
    public static bool TryMoveAside(string path, string newPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentException.ThrowIfNullOrEmpty(newPath);
        if (!OperatingSystem.IsLinux())
        {
            if (Status(newPath).Kind != PathKind.Missing)
            {
                return false;
            }

            if (Status(path).Kind == PathKind.Folder)
            {
                Directory.Move(path, newPath);
            }
            else
            {
                File.Move(path, newPath);
            }

            return true;
        }

        if (Libc.RenameAt(path, newPath, Libc.NoReplace) == 0)
        {
            return true;
        }

        var errno = Marshal.GetLastPInvokeError();
        return errno == Libc.Exists ? false : throw Failure(path, errno);
    }

    /// <summary>Refuses a folder of <paramref name="path"/> that is itself a symbolic link: what is written there is not sent through one.</summary>
    /// <exception cref="IOException">The folder that holds <paramref name="path"/> is a symbolic link.</exception>
    public static void RefuseLinkedFolder(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder) && Status(folder).Kind == PathKind.SymbolicLink)
        {
            throw new IOException($"{folder} is a symbolic link, and files are not written through one.");
        }
    }

    /// <summary>The device and inode of what <paramref name="path"/> names (a link itself, not followed), or null when nothing can be read there.</summary>
    public static (ulong Device, ulong Inode)? Identity(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return OperatingSystem.IsWindows() ? null : Libc.Identity(-1, path);
    }

    /// <summary>
    /// Whether <paramref name="path"/> still names the file open in <paramref name="stream"/> (the same device and inode,
    /// the path not followed when it is a link): false once the file was removed or another put in its place.
    /// </summary>
    public static bool StillNames(FileStream stream, string path)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (OperatingSystem.IsWindows())
        {
            return File.Exists(path);
        }

        var handle = stream.SafeFileHandle;
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            var open = Libc.Identity((int)handle.DangerousGetHandle(), string.Empty);
            var named = Libc.Identity(-1, path);
            return open is not null && open == named;
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }
    }

    /// <summary>
    /// Takes an exclusive lock (<c>flock</c>) on the file of <paramref name="stream"/> without waiting; false when another
    /// open of the file, in this process or another, holds it. The lock goes when the stream is closed or the process ends.
    /// </summary>
    /// <exception cref="IOException">The lock cannot be taken for another reason.</exception>
    /// <exception cref="PlatformNotSupportedException">On Windows, where a file is locked by its sharing mode when it is opened.</exception>
    public static bool TryLockExclusive(FileStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (OperatingSystem.IsWindows())
        {
            throw new PlatformNotSupportedException("Files are locked by their sharing mode on Windows.");
        }

        var handle = stream.SafeFileHandle;
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (Libc.Flock((int)handle.DangerousGetHandle(), Libc.LockExclusive | Libc.LockNonBlocking) == 0)
            {
                return true;
            }

            var errno = Marshal.GetLastPInvokeError();
            return errno == Libc.WouldBlock
                ? false
                : throw new IOException($"The file cannot be locked: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }
    }

    private static SafeFileHandle Open(string path, int access, bool create, bool append, bool followLink)
    {
        var flags = access | Libc.CloseOnExec | Libc.NonBlocking
            | (followLink ? 0 : Libc.NoFollow) | (create ? Libc.Create : 0) | (append ? Libc.Append : 0);
        var descriptor = Libc.Open(path, flags, (int)PrivateFileMode);
        if (descriptor < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw Refusal(path, followLink) ?? Failure(path, errno);
        }

        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        try
        {
            var kind = Libc.Status(descriptor, path).Kind;
            return kind == PathKind.RegularFile ? handle : throw NotRegular(path, kind);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Why an open that failed was refused, when it was for what is at the path (ELOOP for a link, ENXIO for a FIFO, ...).</summary>
    private static IOException? Refusal(string path, bool followLink)
    {
        try
        {
            var kind = StatusOf(path, followLink).Kind;
            return kind is PathKind.Missing or PathKind.RegularFile ? null : NotRegular(path, kind);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static FileStream OpenChecked(string path, FileMode mode, FileAccess access, int bufferSize, bool followLink)
    {
        var kind = StatusOf(path, followLink).Kind;
        if (kind is not (PathKind.Missing or PathKind.RegularFile))
        {
            throw NotRegular(path, kind);
        }

        var options = new FileStreamOptions { Mode = mode, Access = access, Share = FileShare.ReadWrite | FileShare.Delete, BufferSize = bufferSize };
        if (!OperatingSystem.IsWindows() && mode != FileMode.Open)
        {
            options.UnixCreateMode = PrivateFileMode;
        }

        return new FileStream(path, options);
    }

    private static PathStatus StatusOf(string path, bool followLink)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsLinux())
        {
            return Libc.Status(path, followLink, out var errno) is { } status
                ? status
                : errno is Libc.NoEntry or Libc.NotFolder ? new PathStatus(PathKind.Missing, -1) : throw Failure(path, errno);
        }

        if (!followLink && new FileInfo(path).LinkTarget is not null)
        {
            return new PathStatus(PathKind.SymbolicLink, -1);
        }

        return Directory.Exists(path) ? new PathStatus(PathKind.Folder, -1)
            : File.Exists(path) ? new PathStatus(PathKind.RegularFile, -1)
            : new PathStatus(PathKind.Missing, -1);
    }

    private static IOException NotRegular(string path, PathKind kind) => kind == PathKind.SymbolicLink
        ? new IOException($"{path} is a symbolic link, which is not followed.")
        : new IOException($"{path} is {PathStatus.Describe(kind)}, not a regular file.");

    private static Exception Failure(string path, int errno)
    {
        var reason = Marshal.GetPInvokeErrorMessage(errno);
        return errno switch
        {
            Libc.AccessDenied or Libc.NotPermitted => new UnauthorizedAccessException($"Access to the path '{path}' is denied ({reason})."),
            Libc.NoEntry => new FileNotFoundException($"Could not find file '{path}'.", path),
            Libc.NotFolder => new DirectoryNotFoundException($"Could not find a part of the path '{path}'."),
            _ => new IOException($"{reason} : '{path}'", errno),
        };
    }
}

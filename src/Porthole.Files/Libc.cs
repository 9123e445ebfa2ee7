using System.Runtime.InteropServices;

namespace Porthole.Files;

/// <summary>The few C library calls the file checks need, with the constants of Linux (flock's also hold on macOS).</summary>
internal static partial class Libc
{
    public const int ReadOnly = 0;
    public const int WriteOnly = 1;
    public const int ReadWrite = 2;
    public const int Create = 0x40;
    public const int Append = 0x400;
    public const int NonBlocking = 0x800;
    public const int CloseOnExec = 0x80000;

    public const int NotPermitted = 1;
    public const int NoEntry = 2;
    public const int AccessDenied = 13;
    public const int NotFolder = 20;

    public const int LockExclusive = 2;
    public const int LockNonBlocking = 4;

    private const int CurrentFolder = -100;
    private const int DoNotFollowLink = 0x100;
    private const int EmptyPath = 0x1000;

    // statx's mask: the type and mode, and the owner.
    private const uint TypeModeAndOwner = 0x1 | 0x2 | 0x8;

    // struct statx is the same on every Linux architecture: 256 bytes, the owner at byte 20 and the mode at 28.
    private const int StatxBytes = 256;
    private const int StatxOwnerOffset = 20;
    private const int StatxModeOffset = 28;
    private const int StatxInodeOffset = 32;
    private const int StatxDeviceMajorOffset = 136;
    private const int StatxDeviceMinorOffset = 140;

    // statx's mask for the inode; the device numbers always come.
    private const uint Inode = 0x100;

    /// <summary>O_NOFOLLOW, whose value differs between architectures.</summary>
    public static readonly int NoFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Ppc64le
        ? 0x8000
        : 0x20000;

    /// <summary>EWOULDBLOCK: 11 on Linux, 35 on macOS.</summary>
    public static readonly int WouldBlock = OperatingSystem.IsMacOS() ? 35 : 11;

    public static long EffectiveUserId() => Geteuid();

    /// <summary>The status of <paramref name="path"/>, or null with the error number.</summary>
    public static PathStatus? Status(string path, bool followLink, out int errno)
    {
        Span<byte> buffer = stackalloc byte[StatxBytes];
        if (Statx(CurrentFolder, path, followLink ? 0 : DoNotFollowLink, TypeModeAndOwner, ref MemoryMarshal.GetReference(buffer)) != 0)
        {
            errno = Marshal.GetLastPInvokeError();
            return null;
        }

        errno = 0;
        return Read(buffer);
    }

    /// <summary>The status of the open file <paramref name="descriptor"/> (named <paramref name="path"/> in an error).</summary>
    public static PathStatus Status(int descriptor, string path)
    {
        Span<byte> buffer = stackalloc byte[StatxBytes];
        if (Statx(descriptor, string.Empty, EmptyPath, TypeModeAndOwner, ref MemoryMarshal.GetReference(buffer)) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'", errno);
        }

        return Read(buffer);
    }

    /// <summary>
    /// The device and inode of <paramref name="path"/> (not followed when it is a link), or of the open file
    /// <paramref name="descriptor"/> when the path is empty; null when it cannot be read.
    /// </summary>
    public static (ulong Device, ulong Inode)? Identity(int descriptor, string path)
    {
        Span<byte> buffer = stackalloc byte[StatxBytes];
        var flags = path.Length == 0 ? EmptyPath : DoNotFollowLink;
        if (Statx(path.Length == 0 ? descriptor : CurrentFolder, path, flags, Inode, ref MemoryMarshal.GetReference(buffer)) != 0)
        {
            return null;
        }

        var device = ((ulong)MemoryMarshal.Read<uint>(buffer[StatxDeviceMajorOffset..]) << 32) | MemoryMarshal.Read<uint>(buffer[StatxDeviceMinorOffset..]);
        return (device, MemoryMarshal.Read<ulong>(buffer[StatxInodeOffset..]));
    }

    private static PathStatus Read(ReadOnlySpan<byte> buffer)
    {
        var owner = MemoryMarshal.Read<uint>(buffer[StatxOwnerOffset..]);
        var mode = MemoryMarshal.Read<ushort>(buffer[StatxModeOffset..]);
        var kind = (mode & 0xF000) switch
        {
            0x8000 => PathKind.RegularFile,
            0x4000 => PathKind.Folder,
            0xA000 => PathKind.SymbolicLink,
            0x1000 => PathKind.Fifo,
            0xC000 => PathKind.Socket,
            0x2000 => PathKind.CharacterDevice,
            _ => PathKind.BlockDevice,
        };
        return new PathStatus(kind, owner);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static partial int Open(string path, int flags, int mode);

    /// <summary>renameat2's RENAME_NOREPLACE: fails with EEXIST instead of replacing what is at the new path.</summary>
    public const uint NoReplace = 1;

    /// <summary>EEXIST.</summary>
    public const int Exists = 17;

    /// <summary>Renames <paramref name="from"/> to <paramref name="to"/> (both relative to the current folder), the link itself if it is one.</summary>
    public static int RenameAt(string from, string to, uint flags) => Renameat2(CurrentFolder, from, CurrentFolder, to, flags);

    [LibraryImport("libc", EntryPoint = "renameat2", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int Renameat2(int fromFolder, string from, int toFolder, string to, uint flags);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static partial int Flock(int descriptor, int operation);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int Statx(int folder, string path, int flags, uint mask, ref byte buffer);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial uint Geteuid();
}

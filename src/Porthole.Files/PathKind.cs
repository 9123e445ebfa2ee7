namespace Porthole.Files;

/// <summary>What a path names, as the system sees it.</summary>
public enum PathKind
{
    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>A regular file.</summary>
    RegularFile,

    /// <summary>A folder.</summary>
    Folder,

    /// <summary>A symbolic link (seen only when the link itself is looked at).</summary>
    SymbolicLink,

    /// <summary>A named pipe: reading waits for a writer, writing for a reader.</summary>
    Fifo,

    /// <summary>A Unix domain socket.</summary>
    Socket,

    /// <summary>A character device, such as /dev/null or a terminal.</summary>
    CharacterDevice,

    /// <summary>A block device, such as a disk.</summary>
    BlockDevice,
}

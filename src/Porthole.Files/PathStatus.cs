namespace Porthole.Files;

/// <summary>What a path names and who owns it.</summary>
/// <param name="Kind">The kind of thing at the path.</param>
/// <param name="OwnerId">The owner's user id, or -1 when it is not known (nothing there, or a system without user ids).</param>
public readonly record struct PathStatus(PathKind Kind, long OwnerId)
{
    /// <summary>The kind as a sentence names it: "a regular file", "a FIFO", "a symbolic link", ...</summary>
    public string KindText => Describe(Kind);

    /// <summary><paramref name="kind"/> as a sentence names it.</summary>
    public static string Describe(PathKind kind) => kind switch
    {
        PathKind.Missing => "missing",
        PathKind.RegularFile => "a regular file",
        PathKind.Folder => "a folder",
        PathKind.SymbolicLink => "a symbolic link",
        PathKind.Fifo => "a FIFO (named pipe)",
        PathKind.Socket => "a socket",
        PathKind.CharacterDevice => "a character device",
        _ => "a block device",
    };
}

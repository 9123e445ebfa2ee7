using Porthole.Files;

namespace Porthole.SaveFile;

/// <summary>
/// Where a save file may be kept: in a folder the user owns, at a path that holds nothing yet or a save file of this
/// format (a regular file that starts with its header). Only such a file is ever read, replaced, moved aside or removed;
/// anything else at the path (another program's file, a folder, a FIFO, a socket, a device, a symbolic link) is left
/// exactly as it is.
/// </summary>
public static class SaveFilePlace
{
    /// <summary>
    /// What is wrong with <paramref name="path"/> as the place of a save file, as a clause that names it, or null when the
    /// save file may be kept there. A file there that cannot be read is not judged: reading it reports why.
    /// </summary>
    public static string? Problem(string path) => Check(path, unreadableIsProblem: false);

    /// <summary>As <see cref="Problem"/>; with <paramref name="unreadableIsProblem"/> a file that cannot be looked at is refused too.</summary>
    internal static string? Check(string path, bool unreadableIsProblem)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        try
        {
            var folderStatus = OwnFile.Target(folder);
            if (folderStatus.Kind is not (PathKind.Folder or PathKind.Missing))
            {
                return $"{full} is in {folder}, which is {folderStatus.KindText}, not a folder";
            }

            if (folderStatus.Kind == PathKind.Folder && OwnFile.UserId >= 0 && folderStatus.OwnerId >= 0 && folderStatus.OwnerId != OwnFile.UserId)
            {
                return $"{full} is in the folder {folder}, which belongs to user {folderStatus.OwnerId}, not to this user ({OwnFile.UserId}); "
                    + "the save file must be in a folder of the user's own";
            }

            var status = OwnFile.Status(full);
            return status.Kind switch
            {
                PathKind.Missing => null,
                PathKind.RegularFile => StartsWithHeader(full) ? null : NotASaveFile(full),
                PathKind.SymbolicLink => $"{full} is a symbolic link; a save file is never read or written through one, so it is left as it is",
                _ => $"{full} is {status.KindText}, not a save file, so it is left as it is",
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return unreadableIsProblem ? $"{full} cannot be looked at ({e.Message}), so it is left as it is" : null;
        }
    }

    /// <summary>The clause for a regular file that is not a save file of this format.</summary>
    internal static string NotASaveFile(string path) =>
        $"{path} is not a save file of this app (it does not start with the save-file header), so it is left as it is";

    private static bool StartsWithHeader(string path)
    {
        using var stream = OwnFile.OpenRead(path);
        Span<byte> start = stackalloc byte[SaveFileFormat.MagicBytes];
        var read = 0;
        int got;
        while (read < start.Length && (got = stream.Read(start[read..])) > 0)
        {
            read += got;
        }

        return SaveFileFormat.HasMagic(start[..read]);
    }
}

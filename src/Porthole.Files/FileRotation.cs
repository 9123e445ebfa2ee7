using System.Globalization;

namespace Porthole.Files;

/// <summary>
/// A file rotated by size: <c>name.ext</c> becomes <c>name.1.ext</c>, that one <c>name.2.ext</c>, and so on up to the
/// number kept, the oldest falling off. Only names are moved: a link placed at one of them is moved or removed as a
/// link, never written through.
/// </summary>
public static class FileRotation
{
    /// <summary>The older file <paramref name="number"/> of <paramref name="path"/>: <c>name.N.ext</c> beside it.</summary>
    public static string RotatedPath(string path, int number)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var folder = Path.GetDirectoryName(path) ?? string.Empty;
        var name = Path.GetFileNameWithoutExtension(path);
        var extension = Path.GetExtension(path);
        return Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{name}.{number}{extension}"));
    }

    /// <summary>
    /// Moves each kept file of <paramref name="path"/> one number up (the oldest falls off) and the file itself to 1, so
    /// the next open starts a new one; with <paramref name="filesKept"/> 0 the file is removed. Files beyond the number
    /// kept, left by a larger number before, go too.
    /// </summary>
    public static void Rotate(string path, int filesKept)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(filesKept);
        for (var extra = filesKept + 1; Exists(RotatedPath(path, extra)); extra++)
        {
            File.Delete(RotatedPath(path, extra));
        }

        if (filesKept == 0)
        {
            File.Delete(path);
            return;
        }

        for (var number = filesKept - 1; number >= 1; number--)
        {
            if (Exists(RotatedPath(path, number)))
            {
                File.Move(RotatedPath(path, number), RotatedPath(path, number + 1), overwrite: true);
            }
        }

        File.Move(path, RotatedPath(path, 1), overwrite: true);
    }

    // The name itself, a link included: a link to nothing still takes the number.
    private static bool Exists(string path) => OwnFile.Status(path).Kind != PathKind.Missing;
}

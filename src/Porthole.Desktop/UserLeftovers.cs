using System.Globalization;
using Porthole.Files;

namespace Porthole.Desktop;

/// <summary>
/// What the app removes for a user who said no to it: its own files, named one by one (a link at a file's place is
/// removed as a link, never followed), then its folders, each only once it is empty, so nothing it did not write goes.
/// </summary>
internal sealed class UserLeftovers
{
    private readonly List<string> _files = [];
    private readonly List<string> _folders = [];

    /// <summary>Starts with the app's own folders, removed at the end when nothing else is left in them.</summary>
    public UserLeftovers(params string[] ownFolders)
    {
        _folders.AddRange(ownFolders);
    }

    /// <summary>Adds one file.</summary>
    public void Add(string path) => _files.Add(path);

    /// <summary>Adds a file and its rotated older copies, up to <paramref name="filesKept"/> of them.</summary>
    public void AddRotated(string path, int filesKept)
    {
        Add(path);
        for (var number = 1; number <= filesKept; number++)
        {
            Add(FileRotation.RotatedPath(path, number));
        }
    }

    /// <summary>Adds a folder to remove once it is empty.</summary>
    public void AddFolderIfEmpty(string path) => _folders.Add(path);

    /// <summary>Removes every file and then every empty folder; returns one line that says what went and what could not.</summary>
    public string RemoveAll()
    {
        var removed = 0;
        var failed = new List<string>();
        foreach (var file in _files.Distinct(StringComparer.Ordinal))
        {
            try
            {
                var kind = OwnFile.Status(file).Kind;
                if (kind is PathKind.Missing or PathKind.Folder)
                {
                    continue;
                }

                File.Delete(file);
                removed++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failed.Add($"{file} ({ex.Message})");
            }
        }

        foreach (var folder in _folders.Distinct(StringComparer.Ordinal))
        {
            try
            {
                if (OwnFile.Status(folder).Kind == PathKind.Folder && !Directory.EnumerateFileSystemEntries(folder).Any())
                {
                    Directory.Delete(folder);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A folder something else writes in stays; only its own files went.
            }
        }

        var line = string.Create(CultureInfo.InvariantCulture, $"porthole: you said no, so nothing of yours is kept: {removed} files of the app removed");
        return failed.Count == 0 ? line + "." : line + $"; these could not be removed: {string.Join(", ", failed)}.";
    }
}

using System.Globalization;
using System.Text.Json;
using Porthole.Engine;
using Porthole.Files;

namespace Porthole.WebView.Browser;

/// <summary>
/// The browser profile kept in the user's data folder from run to run, so the page finds its local storage,
/// IndexedDB and cookies again. Before each browser starts with it, the profile is looked over: the locks a
/// browser that did not close leaves behind are taken off, settings files that no longer read as JSON are dropped
/// (the browser writes them anew), and the caches are emptied. A profile that cannot be used at all (anything but a
/// folder of the user's own at its place, a symbolic link included, which is never followed) is moved aside under a
/// dated name, so nothing in it is lost, and a fresh one takes its place.
/// </summary>
public static class BrowserProfile
{
    /// <summary>The profile folder's name in the data folder.</summary>
    public const string FolderName = "browser-profile";

    /// <summary>What a profile moved aside gets after its name, before the date and time it was moved.</summary>
    public const string AsideMark = ".damaged-";

    /// <summary>The largest settings file read to see whether it is whole; a larger one counts as damaged.</summary>
    internal const long MaxSettingsBytes = 32L * 1024 * 1024;

    /// <summary>The links (or files) a running browser keeps in its profile, and leaves there when it is killed.</summary>
    internal static readonly string[] LockNames = ["SingletonLock", "SingletonSocket", "SingletonCookie"];

    /// <summary>The browser's settings files, which it cannot start well from when they do not parse.</summary>
    internal static readonly string[] SettingsFiles = ["Local State", Path.Combine("Default", "Preferences"), Path.Combine("Default", "Secure Preferences")];

    /// <summary>What the profile holds that needs not outlive a run: caches, crash records and the session's storage.</summary>
    internal static readonly string[] Throwaway =
    [
        "GPUPersistentCache", "GrShaderCache", "ShaderCache", "GraphiteDawnCache", "component_crx_cache", "Crashpad", "Crash Reports",
        .. new[]
        {
            "Cache", "Code Cache", "GPUCache", "DawnCache", "DawnGraphiteCache", "DawnWebGPUCache", "GrShaderCache", "ShaderCache",
            Path.Combine("Service Worker", "CacheStorage"), "Session Storage",
        }.Select(name => Path.Combine("Default", name)),
    ];

    // A monitor rather than a Lock: a browser about to start waits on it for the one still closing on the profile.
    private static readonly object _gate = new();
    private static readonly HashSet<string> _users = new(StringComparer.Ordinal);
    private static readonly HashSet<string> _discarded = new(StringComparer.Ordinal);

    /// <summary>The profile folder of the data folder <paramref name="dataFolder"/>.</summary>
    public static string PathIn(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        return Path.Combine(Path.GetFullPath(dataFolder), FolderName);
    }

    /// <summary>
    /// Removes the profile <paramref name="folder"/> and the copies of it moved aside, now if no browser uses it, else
    /// as soon as its browser has closed; no browser starts with it after this. A link at its place is removed, never
    /// followed. Gives what kept it from being removed now, or null.
    /// </summary>
    public static string? Discard(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var full = Path.GetFullPath(folder);
        lock (_gate)
        {
            _discarded.Add(full);
            if (_users.Contains(full))
            {
                return null;
            }
        }

        return Remove(full);
    }

    /// <summary>
    /// Takes the profile for a browser about to start, once no other browser uses it: a browser of the same profile
    /// that is still closing is waited for up to <paramref name="wait"/>. Not granted when it was discarded, or when
    /// the other browser has not closed in time; two browsers never share a profile.
    /// </summary>
    internal static ProfileUse TryUse(string folder, TimeSpan wait)
    {
        var full = Path.GetFullPath(folder);
        var deadline = DateTime.UtcNow + wait;
        lock (_gate)
        {
            while (true)
            {
                if (_discarded.Contains(full))
                {
                    return ProfileUse.Discarded;
                }

                if (_users.Add(full))
                {
                    return ProfileUse.Granted;
                }

                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    return ProfileUse.Busy;
                }

                Monitor.Wait(_gate, left);
            }
        }
    }

    /// <summary>Gives back the profile of a browser that has ended; a discarded one is removed then.</summary>
    internal static void Release(string folder)
    {
        var full = Path.GetFullPath(folder);
        bool remove;
        lock (_gate)
        {
            _users.Remove(full);
            remove = _discarded.Contains(full);
            Monitor.PulseAll(_gate);
        }

        if (remove)
        {
            _ = Remove(full);
        }
    }

    /// <summary>
    /// Makes <paramref name="folder"/> ready for a browser to start with, at <paramref name="now"/> (local time, for
    /// the name of a profile moved aside): see <see cref="BrowserProfile"/>. Never throws for the file system; what
    /// it could not mend leaves the profile unusable for this run, said in the line.
    /// </summary>
    internal static ProfileCheck Prepare(string folder, DateTime now)
    {
        string? movedAside = null;
        try
        {
            var status = OwnFile.Status(folder);
            var problem = status.Kind switch
            {
                PathKind.Missing => null,
                PathKind.Folder when OwnFile.UserId >= 0 && status.OwnerId != OwnFile.UserId => "it belongs to another user",
                PathKind.Folder => null,
                _ => $"it is {status.KindText}, not a folder",
            };
            if (problem is not null)
            {
                var aside = MoveAside(folder, now);
                movedAside = $"The browser profile {folder} could not be used ({problem}); it was moved aside to {aside}, and the page starts with a fresh one.";
            }

            CreateFolder(folder);
            if (movedAside is not null)
            {
                return new ProfileCheck(true, movedAside);
            }

            var locked = RemoveLocks(folder);
            var damaged = SettingsFiles.Where(name => DropIfDamaged(Path.Combine(folder, name))).ToList();
            foreach (var name in Throwaway)
            {
                TryRemoveEntry(Path.Combine(folder, name));
            }

            var settings = damaged.Count == 0 ? null : $"its settings ({string.Join(", ", damaged)}) were damaged";
            var line = (locked, settings) switch
            {
                (true, null) => "The browser profile was left locked by a crash; recovered.",
                (true, _) => $"The browser profile was left locked by a crash and {settings}; recovered, with the page's storage kept.",
                (false, null) => null,
                _ => $"The browser profile's settings ({string.Join(", ", damaged)}) were damaged and start over; the page's storage is kept.",
            };
            return new ProfileCheck(true, line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            var cannot = $"The browser profile {folder} cannot be used ({ex.Message}); the page keeps nothing from this run.";
            return new ProfileCheck(false, movedAside is null ? cannot : $"{movedAside} {cannot}");
        }
    }

    /// <summary>
    /// Moves what is at <paramref name="folder"/> (a link itself, not what it leads to) aside under the folder's name,
    /// <see cref="AsideMark"/> and <paramref name="now"/>, and gives the new path.
    /// </summary>
    /// <exception cref="IOException">It cannot be moved.</exception>
    internal static string MoveAside(string folder, DateTime now)
    {
        var stamp = folder + AsideMark + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = stamp;
        for (var n = 2; !OwnFile.TryMoveAside(folder, aside); n++)
        {
            aside = $"{stamp}-{n}";
        }

        return aside;
    }

    private static void CreateFolder(string folder)
    {
        var parent = Path.GetDirectoryName(Path.GetFullPath(folder));
        if (!string.IsNullOrEmpty(parent))
        {
            PrivateFolder.Create(parent);
        }

        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }

        if (OwnFile.Status(folder).Kind == PathKind.Missing)
        {
            Directory.CreateDirectory(folder, PrivateFolder.FolderMode);
        }

        // Checked again: nothing may have been slipped in at its place meanwhile.
        if (OwnFile.Status(folder).Kind != PathKind.Folder)
        {
            throw new IOException($"{folder} is not a folder");
        }

        File.SetUnixFileMode(folder, PrivateFolder.FolderMode);
    }

    /// <summary>Takes off the locks of the profile's browser, which has ended: only a crash leaves them for the next start to find.</summary>
    internal static void Unlock(string folder)
    {
        foreach (var name in LockNames)
        {
            TryRemoveEntry(Path.Combine(folder, name));
        }
    }

    /// <summary>Takes off the locks a browser left; true when there were any.</summary>
    private static bool RemoveLocks(string folder)
    {
        var found = false;
        foreach (var name in LockNames)
        {
            var path = Path.Combine(folder, name);
            if (OwnFile.Status(path).Kind != PathKind.Missing)
            {
                found = true;
                RemoveEntry(path);
            }
        }

        return found;
    }

    /// <summary>Removes the settings file at <paramref name="path"/> when it is not a whole JSON object; true when it did.</summary>
    private static bool DropIfDamaged(string path)
    {
        var kind = OwnFile.Status(path).Kind;
        if (kind == PathKind.Missing)
        {
            return false;
        }

        if (kind == PathKind.RegularFile)
        {
            try
            {
                using var stream = OwnFile.OpenRead(path);
                if (stream.Length <= MaxSettingsBytes)
                {
                    using var document = JsonDocument.Parse(stream);
                    if (document.RootElement.ValueKind == JsonValueKind.Object)
                    {
                        return false;
                    }
                }
            }
            catch (JsonException)
            {
                // Damaged: dropped below.
            }
        }

        RemoveEntry(path);
        return true;
    }

    private static void TryRemoveEntry(string path)
    {
        try
        {
            RemoveEntry(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A cache that stays only takes room.
        }
    }

    /// <summary>Removes what is at <paramref name="path"/>: a folder with everything in it, anything else (a link included) itself.</summary>
    private static void RemoveEntry(string path)
    {
        switch (OwnFile.Status(path).Kind)
        {
            case PathKind.Missing:
                return;
            case PathKind.Folder:
                // Links inside are removed as links; what they lead to is left alone.
                Directory.Delete(path, recursive: true);
                return;
            default:
                File.Delete(path);
                return;
        }
    }

    private static string? Remove(string folder)
    {
        var problems = new List<string>();
        var parent = Path.GetDirectoryName(folder);
        var places = new List<string> { folder };
        try
        {
            if (!string.IsNullOrEmpty(parent) && Directory.Exists(parent))
            {
                places.AddRange(Directory.EnumerateFileSystemEntries(parent, Path.GetFileName(folder) + AsideMark + "*"));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problems.Add(ex.Message);
        }

        foreach (var place in places)
        {
            for (var attempt = 0; ; attempt++)
            {
                try
                {
                    RemoveEntry(place);
                    break;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // A process of the browser may still be writing there for a moment.
                    if (attempt == 4)
                    {
                        problems.Add(ex.Message);
                        break;
                    }

                    Thread.Sleep(50);
                }
            }
        }

        return problems.Count == 0 ? null : $"The browser profile {folder} was not removed: {string.Join("; ", problems)}";
    }
}

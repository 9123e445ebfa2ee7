using Porthole.Engine;
using Porthole.Files;

namespace Porthole.WebView.Browser;

/// <summary>
/// The private folder of one browser (0700, in the temp folder): its profile (cookies, history, storage) and its
/// crash reports, which would otherwise go to the user's own browser folder. A lock file is held open while the
/// owning process lives, so the folders of processes that died without closing their browser are known and swept
/// at the next start.
/// </summary>
internal sealed class BrowserFolder
{
    /// <summary>What every such folder's name starts with, before the owner's process id.</summary>
    internal const string NamePrefix = "porthole-browser-";

    /// <summary>The lock file inside the folder.</summary>
    internal const string LockName = "owner.lock";

    /// <summary>How old a folder without its lock must be to count as left over from a failed start.</summary>
    internal static readonly TimeSpan HalfMadeAge = TimeSpan.FromMinutes(1);

    private static int _swept;
    private readonly FileStream _lock;

    private BrowserFolder(string root, FileStream ownerLock, string? keptProfile)
    {
        Root = root;
        _lock = ownerLock;
        KeptProfile = keptProfile;
    }

    /// <summary>The folder itself.</summary>
    public string Root { get; }

    /// <summary>The profile kept from run to run that the browser uses instead of one in this folder, or null.</summary>
    public string? KeptProfile { get; }

    /// <summary>The browser's profile folder: the kept one, else one in this folder.</summary>
    public string Profile => KeptProfile ?? Path.Combine(Root, "profile");

    /// <summary>The browser's disk caches, which go with this folder even when the profile is kept.</summary>
    public string Caches => Path.Combine(Root, "caches");

    /// <summary>The folder the browser's crash reporter writes to.</summary>
    public string CrashReports => Path.Combine(Root, "crash-reports");

    /// <summary>The folder first on the browser's PATH: copies of the system's URL openers that do nothing (<see cref="BrowserProcess.SystemOpeners"/>).</summary>
    public string Programs => Path.Combine(Root, "programs");

    /// <summary>
    /// Creates a new folder (the first one in a process sweeps the stale ones first); the browser's profile is
    /// <paramref name="keptProfile"/> when given, made ready by the caller, else one inside the folder.
    /// </summary>
    public static BrowserFolder Create(string? keptProfile = null)
    {
        if (Interlocked.Exchange(ref _swept, 1) == 0)
        {
            Sweep(Path.GetTempPath());
        }

        var root = Directory.CreateTempSubdirectory($"{NamePrefix}{Environment.ProcessId}-").FullName;
        try
        {
            var ownerLock = new FileStream(Path.Combine(root, LockName), FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
            var folder = new BrowserFolder(root, ownerLock, keptProfile);
            if (keptProfile is null)
            {
                PrivateFolder.Create(folder.Profile);
            }

            PrivateFolder.Create(folder.CrashReports);
            PrivateFolder.Create(folder.Programs);
            foreach (var name in BrowserProcess.SystemOpeners)
            {
                var program = Path.Combine(folder.Programs, name);
                File.WriteAllText(program, "#!/bin/sh\nexit 0\n");
                if (!OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                }
            }

            return folder;
        }
        catch
        {
            TryDelete(root);
            throw;
        }
    }

    /// <summary>
    /// Removes the folders under <paramref name="tempFolder"/> whose owner is gone: those whose lock nobody
    /// holds, and those a minute old that never got their lock. Gives how many went.
    /// </summary>
    public static int Sweep(string tempFolder)
    {
        var removed = 0;
        try
        {
            foreach (var folder in Directory.EnumerateDirectories(tempFolder, NamePrefix + "*"))
            {
                if (IsStale(folder) && TryDelete(folder))
                {
                    removed++;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A temp folder that cannot be listed leaves nothing to sweep.
        }

        return removed;
    }

    /// <summary>Lets go of the lock and removes the folder with everything in it.</summary>
    public void Delete()
    {
        _lock.Dispose();
        TryDelete(Root);
    }

    private static bool IsStale(string folder)
    {
        var lockPath = Path.Combine(folder, LockName);
        if (!File.Exists(lockPath))
        {
            return DateTime.UtcNow - Directory.GetCreationTimeUtc(folder) > HalfMadeAge;
        }

        try
        {
            using (new FileStream(lockPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            {
                return true;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Held: its owner still runs.
            return false;
        }
    }

    private static bool TryDelete(string folder)
    {
        for (var attempt = 0; attempt < 5; attempt++)
        {
            try
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, recursive: true);
                }

                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A process of the browser may still be writing there for a moment.
                Thread.Sleep(50);
            }
        }

        return false;
    }
}

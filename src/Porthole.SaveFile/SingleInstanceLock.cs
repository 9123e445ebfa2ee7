using System.Globalization;
using System.Text;
using Porthole.Files;

namespace Porthole.SaveFile;

/// <summary>
/// The lock that keeps one instance of the app per data folder, so that two never write the same save file.
/// It is a lock file in the folder held open with an operating-system lock (an exclusive <c>flock</c> on Linux
/// and macOS, a sharing lock on Windows): the system drops it with the process however that ends, SIGKILL and
/// crashes included, so a dead instance never blocks the next one. The file holds the holder's process id and
/// is left in place on release; deleting it would let two later instances lock two different files. The file is
/// opened only as a regular file and never through a symbolic link at its place, and it is written without a
/// buffer, so a full disk fails the id's write at once and nothing is left to fail when the lock is let go.
/// </summary>
public sealed class SingleInstanceLock : IDisposable
{
    /// <summary>Name of the lock file in the data folder unless told otherwise.</summary>
    public const string DefaultFileName = "porthole.lock";

    // How Windows reports a file opened elsewhere without sharing.
    private const int WindowsSharingViolation = unchecked((int)0x80070020);
    private const int WindowsLockViolation = unchecked((int)0x80070021);

    // How often a lock taken on a file that was removed meanwhile is taken again on the file now at the path.
    private const int MaxReopens = 5;

    private readonly FileStream _stream;

    private SingleInstanceLock(string filePath, FileStream stream, string? holderNotWritten)
    {
        FilePath = filePath;
        _stream = stream;
        HolderNotWritten = holderNotWritten;
    }

    /// <summary>Full path of the lock file.</summary>
    public string FilePath { get; }

    /// <summary>Why the holder's process id could not be written into the lock file (a full disk, say), or null; the lock holds without it.</summary>
    public string? HolderNotWritten { get; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (created when missing) and holds it until the result is
    /// disposed or the process ends; null when another holder, in this process or another, has it now.
    /// </summary>
    /// <exception cref="IOException">
    /// The lock file cannot be created, opened or locked for another reason: it is a link or no regular file, or
    /// the system fails the call. Only a lock held by another holder gives null.
    /// </exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the lock file may not be written.</exception>
    public static SingleInstanceLock? TryAcquire(string folder, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        var path = Path.GetFullPath(Path.Combine(folder, fileName));
        PrivateFolder.Create(Path.GetDirectoryName(path)!);
        var stream = OperatingSystem.IsWindows() ? OpenUnshared(path) : OpenLocked(path);
        return stream is null ? null : new SingleInstanceLock(path, stream, WriteHolder(path, stream));
    }

    /// <summary>Releases the lock; the file stays for the next instance.</summary>
    public void Dispose()
    {
        try
        {
            _stream.Dispose();
        }
        catch (IOException)
        {
            // Nothing is buffered, so nothing is lost; the system drops the lock with the file either way.
        }
    }

    private static FileStream? OpenLocked(string path)
    {
        // The holder that removes the file (an app told to forget its user) does so while it holds the lock: a file
        // locked after that is no longer the one at the path, and the path is opened again.
        for (var attempt = 0; ; attempt++)
        {
            var stream = OwnFile.OpenReadWrite(path);
            try
            {
                if (!OwnFile.TryLockExclusive(stream))
                {
                    stream.Dispose();
                    return null;
                }

                if (OwnFile.StillNames(stream, path) || attempt >= MaxReopens)
                {
                    return stream;
                }
            }
            catch
            {
                stream.Dispose();
                throw;
            }

            stream.Dispose();
        }
    }

    private static FileStream? OpenUnshared(string path)
    {
        try
        {
            return new FileStream(path, new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None, BufferSize = 0 });
        }
        catch (IOException e) when (e.GetType() == typeof(IOException) && e.HResult is WindowsSharingViolation or WindowsLockViolation)
        {
            return null;
        }
    }

    // The id is for people looking at the folder; the lock holds without it.
    private static string? WriteHolder(string path, FileStream stream)
    {
        try
        {
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            return null;
        }
        catch (IOException e)
        {
            return $"the instance lock {path} does not hold this process's id ({e.Message}); the lock holds without it";
        }
    }
}

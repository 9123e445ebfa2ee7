using System.Globalization;
using System.Text;
using Porthole.Engine;

namespace Porthole.SaveFile;

/// <summary>
/// The lock that keeps one instance of the app per data folder, so that two never write the same save file.
/// It is a lock file in the folder held open with an operating-system lock (an exclusive <c>flock</c> on Linux
/// and macOS, a sharing lock on Windows): the system drops it with the process however that ends, SIGKILL and
/// crashes included, so a dead instance never blocks the next one. The file holds the holder's process id and
/// is left in place on release; deleting it would let two later instances lock two different files.
/// </summary>
/// <remarks>.NET takes no Unix file locks when DOTNET_SYSTEM_IO_DISABLEFILELOCKING is set; then every acquire succeeds.</remarks>
public sealed class SingleInstanceLock : IDisposable
{
    /// <summary>Name of the lock file in the data folder unless told otherwise.</summary>
    public const string DefaultFileName = "porthole.lock";

    // How .NET reports a lock held through another open of the file: EWOULDBLOCK as a plain IOException on
    // Unix (11 on Linux, 35 on macOS), ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION on Windows.
    private const int LinuxWouldBlock = 11;
    private const int MacWouldBlock = 35;
    private const int WindowsSharingViolation = unchecked((int)0x80070020);
    private const int WindowsLockViolation = unchecked((int)0x80070021);

    private readonly FileStream _stream;

    private SingleInstanceLock(string filePath, FileStream stream)
    {
        FilePath = filePath;
        _stream = stream;
    }

    /// <summary>Full path of the lock file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (created when missing) and holds it until the result is
    /// disposed or the process ends; null when another holder, in this process or another, has it now.
    /// </summary>
    /// <exception cref="IOException">The lock file cannot be created or opened for another reason.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the lock file may not be written.</exception>
    public static SingleInstanceLock? TryAcquire(string folder, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        var path = Path.GetFullPath(Path.Combine(folder, fileName));
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        PrivateFolder.Create(Path.GetDirectoryName(path)!);
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = PrivateFolder.FileMode;
        }

        FileStream stream;
        try
        {
            stream = new FileStream(path, options);
        }
        catch (IOException e) when (e.GetType() == typeof(IOException) && IsHeldElsewhere(e.HResult))
        {
            return null;
        }

        try
        {
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException)
        {
            // The id is for people looking at the folder; the lock holds without it.
        }

        return new SingleInstanceLock(path, stream);
    }

    /// <summary>Releases the lock; the file stays for the next instance.</summary>
    public void Dispose() => _stream.Dispose();

    private static bool IsHeldElsewhere(int result) =>
        result is WindowsSharingViolation or WindowsLockViolation
        || (OperatingSystem.IsLinux() && result == LinuxWouldBlock)
        || (OperatingSystem.IsMacOS() && result == MacWouldBlock);
}

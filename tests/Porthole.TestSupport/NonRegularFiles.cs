using System.Diagnostics;
using System.Net.Sockets;

namespace Porthole.TestSupport;

/// <summary>Files that are not regular files, made where a test wants one: a FIFO, a socket, a device.</summary>
public static class NonRegularFiles
{
    /// <summary>Whether this process may make device files (as root).</summary>
    public static bool CanMakeDevices => Environment.IsPrivilegedProcess;

    /// <summary>Makes a FIFO (named pipe) at <paramref name="path"/>: opening it to read waits for a writer.</summary>
    public static void MakeFifo(string path) => Run("mkfifo", path);

    /// <summary>Makes a Unix socket at <paramref name="path"/>; the socket is closed, its file stays.</summary>
    public static void MakeSocket(string path)
    {
        // Closing a bound socket removes the file it was bound to, so it is bound under another name and renamed.
        var bound = path + ".binding";
        using (var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            socket.Bind(new UnixDomainSocketEndPoint(bound));
            File.Move(bound, path);
        }
    }

    /// <summary>Makes a character device at <paramref name="path"/> that is the system's null device (root only).</summary>
    public static void MakeNullDevice(string path) => Run("mknod", path, "c", "1", "3");

    /// <summary>Runs <paramref name="tool"/> with <paramref name="args"/> and fails unless it succeeds.</summary>
    public static void Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed ({process.ExitCode}): {errors}");
        }
    }
}

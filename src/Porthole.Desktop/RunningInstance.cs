using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using Porthole.Files;

namespace Porthole.Desktop;

/// <summary>
/// The running instance's doorbell: a Unix socket beside its instance lock, where a second launch for the same data
/// folder asks it to bring its window forward before that launch exits. Only the lock's holder listens, so a socket
/// file found at the place is a dead instance's and is replaced; anything else there is left alone. The socket lives
/// in the lock's private folder (0700), so only the same user can ring.
/// </summary>
internal sealed class RunningInstance : IDisposable
{
    /// <summary>The longest socket path the system takes (sun_path holds 108 bytes with its terminator).</summary>
    internal const int MaxSocketPathBytes = 107;

    // How often a launch looks again for a doorbell that is not answering yet.
    private const int RetryMilliseconds = 50;

    private static readonly byte[] _raiseRequest = "raise\n"u8.ToArray();
    private static readonly byte[] _raiseAnswer = "ok\n"u8.ToArray();

    private readonly Socket _listener;
    private readonly string _path;
    private readonly Action _onRaise;
    private readonly Thread _thread;
    private readonly PosixSignalRegistration[] _signals;
    private int _disposed;

    private RunningInstance(Socket listener, string path, Action onRaise)
    {
        _listener = listener;
        _path = path;
        _onRaise = onRaise;
        _thread = new Thread(Serve) { IsBackground = true, Name = "Porthole instance doorbell" };
        _thread.Start();

        // A desktop session ends the app by SIGTERM, which skips the end of Main: the socket goes then as well (the
        // signal's own handling, ending the process, goes on after these handlers).
        _signals =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, _ => Dispose()),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, _ => Dispose()),
        ];
    }

    /// <summary>The doorbell's socket path for the instance lock at <paramref name="lockPath"/>.</summary>
    public static string SocketPathFor(string lockPath) => Path.ChangeExtension(lockPath, ".sock");

    /// <summary>
    /// Listens at <paramref name="socketPath"/>, calling <paramref name="onRaise"/> (on a worker) for every launch that
    /// rings; null with <paramref name="problem"/> set when it cannot listen. Call it only while holding the lock.
    /// </summary>
    public static RunningInstance? Listen(string socketPath, Action onRaise, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(onRaise);
        problem = null;
        if (Encoding.UTF8.GetByteCount(socketPath) > MaxSocketPathBytes)
        {
            problem = $"its path {socketPath} is longer than the system's {MaxSocketPathBytes} bytes for a socket";
            return null;
        }

        var status = OwnFile.Status(socketPath);
        if (status.Kind == PathKind.Socket)
        {
            // A dead instance's socket: the lock is ours, so nobody listens there any more.
            try
            {
                File.Delete(socketPath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problem = $"{socketPath} is left by an earlier run and cannot be removed: {ex.Message}";
                return null;
            }
        }
        else if (status.Kind != PathKind.Missing)
        {
            problem = $"{socketPath} is {status.KindText}, not a socket; it was left as it is";
            return null;
        }

        var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            listener.Bind(new UnixDomainSocketEndPoint(socketPath));
            listener.Listen(4);
            return new RunningInstance(listener, socketPath, onRaise);
        }
        catch (SocketException ex)
        {
            listener.Dispose();
            problem = $"{socketPath} could not be listened on: {ex.Message}";
            return null;
        }
    }

    /// <summary>
    /// Asks the instance listening at <paramref name="socketPath"/> to bring its window forward; null once it has
    /// answered, else why it could not be asked.
    /// </summary>
    public static string? AskToRaise(string socketPath, TimeSpan timeout)
    {
        // The running instance listens from just after it takes its lock: a launch in between waits for it a moment.
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            var problem = TryAskToRaise(socketPath, timeout, out var listening);
            if (listening || DateTime.UtcNow >= deadline)
            {
                return problem;
            }

            Thread.Sleep(RetryMilliseconds);
        }
    }

    private static string? TryAskToRaise(string socketPath, TimeSpan timeout, out bool listening)
    {
        listening = false;
        if (OwnFile.Status(socketPath).Kind != PathKind.Socket)
        {
            return "it does not listen for other launches";
        }

        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified)
        {
            SendTimeout = (int)timeout.TotalMilliseconds,
            ReceiveTimeout = (int)timeout.TotalMilliseconds,
        };
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            listening = true;
            socket.Send(_raiseRequest);
            var answer = new byte[_raiseAnswer.Length];
            var read = 0;
            while (read < answer.Length)
            {
                var n = socket.Receive(answer, read, answer.Length - read, SocketFlags.None);
                if (n == 0)
                {
                    break;
                }

                read += n;
            }

            return answer.AsSpan(0, read).SequenceEqual(_raiseAnswer) ? null : "it did not answer";
        }
        catch (SocketException ex)
        {
            return ex.SocketErrorCode == SocketError.TimedOut ? $"it did not answer within {timeout.TotalSeconds:0} s" : ex.Message;
        }
    }

    /// <summary>Stops listening and removes the socket.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        foreach (var signal in _signals)
        {
            signal.Dispose();
        }

        _listener.Dispose();
        try
        {
            if (OwnFile.Status(_path).Kind == PathKind.Socket)
            {
                File.Delete(_path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A socket left behind is replaced by the next instance.
        }
    }

    private void Serve()
    {
        while (Volatile.Read(ref _disposed) == 0)
        {
            Socket client;
            try
            {
                client = _listener.Accept();
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                return;
            }

            using (client)
            {
                try
                {
                    // One short request; a caller that sends nothing or something else is dropped.
                    client.ReceiveTimeout = 1000;
                    client.SendTimeout = 1000;
                    var request = new byte[_raiseRequest.Length];
                    var read = 0;
                    while (read < request.Length)
                    {
                        var n = client.Receive(request, read, request.Length - read, SocketFlags.None);
                        if (n == 0)
                        {
                            break;
                        }

                        read += n;
                    }

                    if (read == request.Length && request.AsSpan().SequenceEqual(_raiseRequest))
                    {
                        _onRaise();
                        client.Send(_raiseAnswer);
                    }
                }
                catch (SocketException)
                {
                    // The caller went away or said nothing in time; the next one is served as usual.
                }
            }
        }
    }
}

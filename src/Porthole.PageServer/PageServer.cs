using System.Net;
using System.Net.Sockets;

namespace Porthole.PageServer;

/// <summary>Serves the files of one folder over HTTP on 127.0.0.1, for the app's own page.</summary>
/// <remarks>
/// <see cref="Start"/> creates the listening socket, binds it to a free loopback port and starts listening before it
/// returns, so <see cref="BaseAddress"/> is known at once and a connection made before the server is up waits in the
/// socket's backlog. Kestrel is started on a worker thread and takes that socket over; <see cref="Ready"/> tells when
/// it serves. Only GET and HEAD of files inside the folder are answered: no dotfiles, no directory listings, and no
/// path or symbolic link that leads out of the folder.
/// </remarks>
public sealed class PageServer : IAsyncDisposable, IDisposable
{
    private const int Backlog = 128;

    private readonly Socket _listenSocket;
    private readonly Action<string>? _logError;
    private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task<PageHost?> _starting;
    private readonly Lock _disposeLock = new();
    private Task? _disposing;

    private PageServer(string rootFolder, Socket listenSocket, Action<string>? logError, Task startGate)
    {
        _listenSocket = listenSocket;
        _logError = logError;
        var port = ((IPEndPoint)listenSocket.LocalEndPoint!).Port;
        BaseAddress = new Uri($"http://127.0.0.1:{port}/");
        var listenHandle = (ulong)listenSocket.Handle;
        _starting = Task.Run(() => StartHostAsync(rootFolder, listenHandle, startGate));
    }

    /// <summary>The address the page is served at, <c>http://127.0.0.1:port/</c>; known as soon as <see cref="Start"/> returns.</summary>
    public Uri BaseAddress { get; }

    /// <summary>Completes when Kestrel serves; faults with the cause if it could not start, is cancelled if disposed first.</summary>
    public Task Ready => _ready.Task;

    /// <summary>Starts serving <paramref name="rootFolder"/> and returns at once, without waiting for Kestrel to start.</summary>
    /// <param name="rootFolder">The folder whose files are served; <c>index.html</c> is the default document.</param>
    /// <param name="logError">Receives each server failure as one line; may be called from any thread.</param>
    /// <exception cref="DirectoryNotFoundException">The folder does not exist.</exception>
    /// <param name="preferredPort">
    /// The port to serve on when it is free, so the page keeps its origin (and with it its local storage) from run to
    /// run; 0, or a port that is taken, serves on any free one.
    /// </param>
    /// <exception cref="SocketException">No loopback port could be bound.</exception>
    public static PageServer Start(string rootFolder, Action<string>? logError = null, int preferredPort = 0) =>
        StartAfter(Task.CompletedTask, rootFolder, logError, preferredPort);

    /// <summary>Like <see cref="Start"/>, but Kestrel is not started before <paramref name="startGate"/> completes.</summary>
    internal static PageServer StartAfter(Task startGate, string rootFolder, Action<string>? logError, int preferredPort = 0)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(rootFolder);
        ArgumentNullException.ThrowIfNull(startGate);
        var root = Path.GetFullPath(rootFolder);
        if (!Directory.Exists(root))
        {
            throw new DirectoryNotFoundException($"The page folder '{root}' does not exist.");
        }

        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            if (OperatingSystem.IsWindows())
            {
                socket.ExclusiveAddressUse = true;
            }

            try
            {
                socket.Bind(new IPEndPoint(IPAddress.Loopback, preferredPort));
            }
            catch (SocketException) when (preferredPort != 0)
            {
                // Taken by someone else: any free port serves this run.
                socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            }

            socket.Listen(Backlog);
            return new PageServer(root, socket, logError, startGate);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>Stops the server and closes its socket; waits for a start that is under way to finish first.</summary>
    public ValueTask DisposeAsync()
    {
        lock (_disposeLock)
        {
            _disposing ??= DisposeCoreAsync();
            return new ValueTask(_disposing);
        }
    }

    /// <summary>Stops the server and closes its socket, blocking until it has.</summary>
    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    private async Task<PageHost?> StartHostAsync(string rootFolder, ulong listenHandle, Task startGate)
    {
        PageHost? host = null;
        try
        {
            await startGate.WaitAsync(_stopping.Token).ConfigureAwait(false);
            host = PageHost.Create(rootFolder, listenHandle, ReportError);
            await host.StartAsync(_stopping.Token).ConfigureAwait(false);
            _ready.TrySetResult();
            return host;
        }
        catch (OperationCanceledException) when (_stopping.IsCancellationRequested)
        {
            _ready.TrySetCanceled(_stopping.Token);
        }
        catch (Exception exception)
        {
            ReportError($"The page server could not start: {PageHost.Describe(exception)}");
            _ready.TrySetException(exception);
        }

        if (host is not null)
        {
            await host.DisposeAsync().ConfigureAwait(false);
        }

        return null;
    }

    private async Task DisposeCoreAsync()
    {
        await _stopping.CancelAsync().ConfigureAwait(false);
        var host = await _starting.ConfigureAwait(false);
        if (host is not null)
        {
            try
            {
                await host.StopAsync().ConfigureAwait(false);
            }
            catch (Exception exception)
            {
                ReportError($"The page server did not stop cleanly: {PageHost.Describe(exception)}");
            }

            await host.DisposeAsync().ConfigureAwait(false);
        }

        // Kestrel wraps the handle without owning it, so the socket is closed here, once, after Kestrel let go of it.
        _listenSocket.Dispose();
        _stopping.Dispose();
    }

    private void ReportError(string message) => _logError?.Invoke(PageHost.OneLine(message));
}

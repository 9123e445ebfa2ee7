/*
 * Checks the life of a PageServer: how it starts, when Ready completes, what happens to early
 * connections and how its port is closed. Start returns a server whose address can be used at
 * once, while Ready completes later. StartAfter also holds Kestrel back until the given task
 * completes, so a test can stop at the moment between the two. Each test has its own TempSite and
 * error list.
 */
using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Xunit;

namespace Porthole.PageServer.Tests;

public sealed class StartAndStopTests : IDisposable
{
    private readonly TempSite _site = new();
    private readonly List<string> _errors = [];

    public void Dispose() => _site.Dispose();

    /// <summary>
    /// The server may report from another thread, so adding is locked. The tests read the list
    /// without the lock, and do so only after Ready has ended or the server has been disposed.
    /// </summary>
    private void LogError(string line)
    {
        lock (_errors)
        {
            _errors.Add(line);
        }
    }

    [Fact]
    public async Task Start_returns_the_loopback_address_at_once_and_Ready_follows()
    {
        var clock = Stopwatch.StartNew();
        await using var server = PageServer.Start(_site.Root, LogError);
        // Read before the assertions so that their own time is not counted.
        var startSeconds = clock.Elapsed.TotalSeconds;

        // Ready must still be pending here, which would fail if Start waited for Kestrel to run.
        Assert.False(server.Ready.IsCompleted);
        Assert.True(startSeconds < 0.5, $"Start took {startSeconds:F3} s");
        Assert.Equal("http", server.BaseAddress.Scheme);
        Assert.Equal("127.0.0.1", server.BaseAddress.Host);
        Assert.True(server.BaseAddress.Port > 0);
        Assert.Equal("/", server.BaseAddress.AbsolutePath);
        await server.Ready.WaitAsync(RawHttp.Timeout);
        Assert.Empty(_errors);
    }

    [Fact]
    public async Task A_request_sent_right_after_Start_is_answered()
    {
        await using var server = PageServer.Start(_site.Root, LogError);
        using var client = ServedSiteFixture.NewClient(server);

        // Ready is not awaited first, because the request itself has to succeed without that.
        var body = await client.GetStringAsync(new Uri("/", UriKind.Relative));

        Assert.Contains(TempSite.IndexMarker, body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_connection_made_before_Kestrel_runs_waits_in_the_backlog_and_is_answered_once_it_does()
    {
        var gate = new TaskCompletionSource();
        await using var server = PageServer.StartAfter(gate.Task, _site.Root, LogError);

        // Sending works although Kestrel is not running: the port is already listening, so the
        // operating system completes the connection and holds it in the backlog.
        using var connection = await RawHttp.SendAsync(server.BaseAddress, "/");
        var answer = RawHttp.ReadAsync(connection);
        // The pause gives a premature answer time to arrive. Without it, the next check would pass
        // merely because nothing had had time to happen.
        await Task.Delay(TimeSpan.FromMilliseconds(300));
        Assert.False(answer.IsCompleted);
        Assert.False(server.Ready.IsCompleted);

        gate.SetResult();
        var response = await answer;

        Assert.Equal(200, response.Status);
        Assert.Contains(TempSite.IndexMarker, response.Body, StringComparison.Ordinal);
        Assert.True(server.Ready.IsCompletedSuccessfully);
    }

    [Fact]
    public async Task The_server_is_not_reachable_on_the_machine_s_other_addresses()
    {
        await using var server = PageServer.Start(_site.Root, LogError);
        await server.Ready.WaitAsync(RawHttp.Timeout);
        // Only IPv4 addresses of interfaces that are up are tried, as the server listens on an
        // IPv4 loopback address. On a machine with no such address the loop has nothing to try.
        var others = NetworkInterface.GetAllNetworkInterfaces()
            .Where(nic => nic.OperationalStatus == OperationalStatus.Up)
            .SelectMany(nic => nic.GetIPProperties().UnicastAddresses)
            .Select(unicast => unicast.Address)
            .Where(address => address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(address));

        foreach (var address in others)
        {
            using var client = new TcpClient();
            await Assert.ThrowsAnyAsync<SocketException>(() => client.ConnectAsync(address, server.BaseAddress.Port));
        }
    }

    [Fact]
    public async Task Disposing_closes_the_port()
    {
        var server = PageServer.Start(_site.Root, LogError);
        await server.Ready.WaitAsync(RawHttp.Timeout);
        var port = server.BaseAddress.Port;

        await server.DisposeAsync();
        // The second call must do nothing: it may neither throw nor log.
        await server.DisposeAsync();

        using var client = new TcpClient();
        var refused = await Assert.ThrowsAnyAsync<SocketException>(() => client.ConnectAsync(IPAddress.Loopback, port));
        // Refusal, rather than some other socket error, shows that nothing listens on the port any
        // more.
        Assert.Equal(SocketError.ConnectionRefused, refused.SocketErrorCode);
        Assert.Empty(_errors);
    }

    [Fact]
    public async Task Disposing_before_Kestrel_started_cancels_Ready_and_closes_the_port()
    {
        // This task never completes, so Kestrel cannot have started by the time the server is
        // disposed.
        var server = PageServer.StartAfter(new TaskCompletionSource().Task, _site.Root, LogError);
        var port = server.BaseAddress.Port;

        server.Dispose();

        // ThrowsAny accepts derived types, which matters because awaiting a cancelled task throws
        // TaskCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => server.Ready);
        using var client = new TcpClient();
        await Assert.ThrowsAnyAsync<SocketException>(() => client.ConnectAsync(IPAddress.Loopback, port));
        Assert.Empty(_errors);
    }

    [Fact]
    public async Task A_server_that_cannot_start_faults_Ready_and_reports_one_line()
    {
        var gate = new TaskCompletionSource();
        await using var server = PageServer.StartAfter(gate.Task, _site.Root, LogError);
        // StartAfter has already returned, so the failure can reach the caller only through Ready.
        // Just the served folder is deleted; its parent stays, so the Dispose of the site still
        // finds a folder to remove.
        Directory.Delete(_site.Root, recursive: true);

        gate.SetResult();

        await Assert.ThrowsAsync<DirectoryNotFoundException>(() => server.Ready.WaitAsync(RawHttp.Timeout));
        var line = Assert.Single(_errors);
        Assert.Contains(nameof(DirectoryNotFoundException), line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
    }

    /// <summary>
    /// Unlike a folder that vanishes later, this one makes Start itself throw, with no Ready to
    /// await.
    /// </summary>
    [Fact]
    public void A_missing_folder_is_refused_at_once() =>
        Assert.Throws<DirectoryNotFoundException>(() => PageServer.Start(Path.Combine(_site.Folder, "missing")));
}

using System.Net;
using System.Net.Sockets;
using Xunit;

namespace Porthole.PageServer.Tests;

/// <summary>The port the page keeps from run to run (and with it its origin and storage), when no other program has it.</summary>
public sealed class PreferredPortTests : IDisposable
{
    private readonly TempSite _site = new();

    public void Dispose() => _site.Dispose();

    [Fact]
    public async Task The_preferred_port_is_used_again_after_a_stop_and_a_taken_one_gives_way_to_a_free_port()
    {
        int port;
        await using (var first = PageServer.Start(_site.Root))
        {
            port = first.BaseAddress.Port;
        }

        await using (var again = PageServer.Start(_site.Root, preferredPort: port))
        {
            Assert.Equal(port, again.BaseAddress.Port);
            await again.Ready.WaitAsync(RawHttp.Timeout);
        }

        using var squatter = new TcpListener(IPAddress.Loopback, port);
        squatter.Start();
        await using var displaced = PageServer.Start(_site.Root, preferredPort: port);
        Assert.NotEqual(port, displaced.BaseAddress.Port);
        await displaced.Ready.WaitAsync(RawHttp.Timeout);
    }
}

using Xunit;

namespace Porthole.PageServer.Tests;

/// <summary>One server over a <see cref="TempSite"/>, shared by the tests of what it serves and refuses.</summary>
public sealed class ServedSiteFixture : IAsyncLifetime
{
    public TempSite Site { get; } = new();

    public PageServer Server { get; private set; } = null!;

    public List<string> Errors { get; } = [];

    public HttpClient Client { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Server = PageServer.Start(Site.Root, line => { lock (Errors) { Errors.Add(line); } });
        await Server.Ready.WaitAsync(RawHttp.Timeout);
        Client = NewClient(Server);
    }

    public async Task DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        Site.Dispose();
    }

    /// <summary>A client for <paramref name="server"/> that ignores any proxy set in the environment.</summary>
    public static HttpClient NewClient(PageServer server) =>
        new(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = server.BaseAddress, Timeout = RawHttp.Timeout };
}

using Microsoft.Extensions.Hosting;

namespace Porthole.PageServer;

/// <summary>
/// A host lifetime that does nothing. The default console lifetime would take over Ctrl+C and SIGTERM for the whole
/// process and stop only this server on them; the app owns those signals, and stops the server by disposing it.
/// </summary>
internal sealed class QuietHostLifetime : IHostLifetime
{
    /// <summary>Returns at once.</summary>
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    /// <summary>Returns at once.</summary>
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

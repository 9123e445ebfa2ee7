namespace Porthole.WebView.DevTools;

/// <summary>How a <see cref="DevToolsClient"/> talks to its browser.</summary>
/// <param name="MaxMessageBytes">The longest message read; longer ones are skipped, and a command they answer fails.</param>
/// <param name="CommandTimeout">How long a command waits for its answer before it fails.</param>
/// <param name="Clock">The clock commands are timed on, and bursts of skipped messages told apart by.</param>
internal sealed record DevToolsClientOptions(int MaxMessageBytes, TimeSpan CommandTimeout, TimeProvider Clock)
{
    /// <summary>The default of the longest message read.</summary>
    public const int DefaultMaxMessageBytes = 16 * 1024 * 1024;

    /// <summary>The default of how long a command waits for its answer.</summary>
    public static readonly TimeSpan DefaultCommandTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The defaults, on the system clock.</summary>
    public static DevToolsClientOptions Default { get; } = new(DefaultMaxMessageBytes, DefaultCommandTimeout, TimeProvider.System);
}

namespace Porthole.WebHost.Tests.Fuzz;

/// <summary>What the oracle says one page message must do, and why.</summary>
/// <param name="Kind">The outcome.</param>
/// <param name="Reason">Which rule decided it, for failure reports and the tally.</param>
/// <param name="Arguments">For a forward, the eight arguments the host must get.</param>
/// <param name="Link">For a link, the text the system opener must get.</param>
public sealed record BridgeExpectation(BridgeOutcomeKind Kind, string Reason, object?[]? Arguments = null, string? Link = null)
{
    /// <summary>Nothing may happen, by <paramref name="reason"/>.</summary>
    public static BridgeExpectation Ignored(string reason) => new(BridgeOutcomeKind.Ignored, reason);

    /// <summary>Exactly one error line and nothing else, by <paramref name="reason"/>.</summary>
    public static BridgeExpectation Refused(string reason) => new(BridgeOutcomeKind.Refused, reason);
}

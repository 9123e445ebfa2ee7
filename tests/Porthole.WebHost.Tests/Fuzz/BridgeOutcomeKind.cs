namespace Porthole.WebHost.Tests.Fuzz;

/// <summary>What one page message must do.</summary>
public enum BridgeOutcomeKind
{
    /// <summary>Nothing: no report, no link, no error line.</summary>
    Ignored,

    /// <summary>One report to the host with exactly the expected eight arguments, and no error line.</summary>
    Forwarded,

    /// <summary>The system opener gets exactly the expected link, and no error line.</summary>
    Opened,

    /// <summary>Exactly one error line, and nothing reaches the host or the system.</summary>
    Refused,
}

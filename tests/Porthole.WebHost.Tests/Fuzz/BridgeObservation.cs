namespace Porthole.WebHost.Tests.Fuzz;

/// <summary>What one page message did.</summary>
/// <param name="Reports">The argument lists of the host's report calls.</param>
/// <param name="Opened">The links the system opener got.</param>
/// <param name="ErrorLines">Error lines written.</param>
/// <param name="WarningLines">Warning lines written.</param>
/// <param name="Escaped">An exception that came out of the message handler, if one did.</param>
public sealed record BridgeObservation(IReadOnlyList<object?[]> Reports, IReadOnlyList<string> Opened, int ErrorLines, int WarningLines, Exception? Escaped);

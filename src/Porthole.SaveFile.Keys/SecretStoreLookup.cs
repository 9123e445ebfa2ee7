namespace Porthole.SaveFile.Keys;

/// <summary>What the desktop's secret store said: its state, the keys it gave, and why it gave none.</summary>
/// <param name="State">What the store said.</param>
/// <param name="Keys">The install's keys the store holds (one, unless another client put more there).</param>
/// <param name="Reason">Why no key came from it, as a clause ("the desktop's secret store is locked"); null when one did.</param>
internal sealed record SecretStoreLookup(SecretStoreState State, IReadOnlyList<byte[]> Keys, string? Reason)
{
    /// <summary>No store to ask, for <paramref name="reason"/>.</summary>
    public static SecretStoreLookup Absent(string reason) => new(SecretStoreState.Absent, [], reason);

    /// <summary>A store that is there but failed, for <paramref name="reason"/>.</summary>
    public static SecretStoreLookup Failed(string reason) => new(SecretStoreState.Failed, [], $"the desktop's secret store failed ({reason})");
}

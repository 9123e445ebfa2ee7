namespace Porthole.SaveFile;

/// <summary>What a key source found when it looked for the install's key.</summary>
/// <param name="Keys">The keys found, the one to use first at the head; a file sealed with the install's key opens with one of them.</param>
/// <param name="Unavailable">Why a place that may hold the key could not be looked into (a locked secret store, say), or null when every place was.</param>
/// <param name="Places">The places looked in, as a sentence names them.</param>
/// <param name="NewKeyPlace">Where a key made for a new install would be kept, as a sentence names it.</param>
public sealed record SaveFileKeyLookup(IReadOnlyList<SaveFileKey> Keys, string? Unavailable, string Places, string NewKeyPlace)
{
    /// <summary>Whether the install is known to have a key that could not be read now (in a locked secret store).</summary>
    public bool KeyUnreadable { get; init; }
}

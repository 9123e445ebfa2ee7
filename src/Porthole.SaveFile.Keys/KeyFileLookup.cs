namespace Porthole.SaveFile.Keys;

/// <summary>What was found at the key file's place: nothing, a key, or a file that is not used, with why.</summary>
/// <param name="Key">The key the file holds, or null.</param>
/// <param name="Refused">Why the file is not used, as a clause, or null.</param>
internal sealed record KeyFileLookup(byte[]? Key, string? Refused)
{
    /// <summary>Nothing at the place.</summary>
    public static KeyFileLookup Missing { get; } = new(null, null);
}

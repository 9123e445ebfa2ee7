namespace Porthole.SaveFile;

/// <summary>The key-derivation part of a file header: what a reader needs to derive the file's key.</summary>
/// <param name="Encryption">How the contents are protected.</param>
/// <param name="Salt">The file's key-derivation salt (empty without encryption).</param>
/// <param name="Iterations">The file's PBKDF2 iteration count (0 without encryption, and with the install's own key).</param>
internal sealed record SaveFileHeader(SaveFileEncryption Encryption, byte[] Salt, int Iterations)
{
    /// <summary>Which kind of key sealed the file: the settings' password unless told otherwise.</summary>
    public SaveFileKdf Kdf { get; init; } = Encryption == SaveFileEncryption.Aes ? SaveFileKdf.Pbkdf2Sha256 : SaveFileKdf.None;
}

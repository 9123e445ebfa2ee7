namespace Porthole.SaveFile;

/// <summary>The key-derivation part of a file header: what a reader needs to derive the file's key.</summary>
/// <param name="Encryption">How the contents are protected.</param>
/// <param name="Salt">The file's PBKDF2 salt (empty without encryption).</param>
/// <param name="Iterations">The file's PBKDF2 iteration count (0 without encryption).</param>
internal sealed record SaveFileHeader(SaveFileEncryption Encryption, byte[] Salt, int Iterations);

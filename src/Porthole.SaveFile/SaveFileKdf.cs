namespace Porthole.SaveFile;

/// <summary>Key derivation named in a file header.</summary>
internal enum SaveFileKdf
{
    None = 0,
    Pbkdf2Sha256 = 1,
}

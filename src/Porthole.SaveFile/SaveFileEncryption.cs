namespace Porthole.SaveFile;

/// <summary>How the save file's contents are protected.</summary>
public enum SaveFileEncryption
{
    /// <summary>Plain JSON with a checksum that detects torn or damaged files; no secrecy.</summary>
    None = 0,

    /// <summary>AES-256-GCM with a key derived from the install's own key by HKDF, or from the password by PBKDF2-SHA256.</summary>
    Aes = 1,
}

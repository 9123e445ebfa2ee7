namespace Porthole.SaveFile;

/// <summary>Key derivation named in a file header: which kind of key sealed the file.</summary>
internal enum SaveFileKdf
{
    None = 0,

    /// <summary>PBKDF2-SHA256 of the settings' password: files from before the install had its own key.</summary>
    Pbkdf2Sha256 = 1,

    /// <summary>HKDF-SHA256 of the install's own key (from the secret store or the key file) with the file's salt.</summary>
    HkdfSha256 = 2,
}

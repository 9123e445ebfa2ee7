namespace Porthole.SaveFile;

/// <summary>A save file opened with the install's key or the settings' password, with the header and key its next writes use.</summary>
/// <param name="Contents">The decrypted contents.</param>
/// <param name="Header">The header of the next writes.</param>
/// <param name="Key">The AES key of the next writes.</param>
/// <param name="Rewrite">Whether the file is to be written again at once, sealed with the install's key.</param>
internal sealed record InstallKeyFile(byte[] Contents, SaveFileHeader Header, byte[] Key, bool Rewrite);

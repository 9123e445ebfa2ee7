using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Porthole.SaveFile;

/// <summary>
/// The file layout. Header: "PHSV", format version, encryption, key derivation, salt length (one byte each
/// after the magic), iterations (32-bit little endian), salt. The key derivation says which kind of key sealed the
/// file: 1 is PBKDF2 of the settings' password (with its iterations), 2 HKDF of the install's own key (iterations 0).
/// Then, with AES, a 12-byte nonce; then a 16-byte tag; then the contents. With AES the contents are AES-256-GCM
/// cipher text and the tag authenticates them together with the whole header; without encryption the contents are
/// plain and the tag is the first 16 bytes of SHA-256 over header and contents.
/// </summary>
internal static class SaveFileFormat
{
    public const byte Version = 1;
    public const int SaltBytes = 16;
    public const int NonceBytes = 12;
    public const int TagBytes = 16;
    public const int KeyBytes = 32;
    public const int MagicBytes = 4;

    private const int FixedHeaderBytes = 12;

    private static ReadOnlySpan<byte> Magic => "PHSV"u8;

    /// <summary>Whether <paramref name="file"/> starts with the magic of this format: whether it is a save file at all, damaged or not.</summary>
    public static bool HasMagic(ReadOnlySpan<byte> file) => file.StartsWith(Magic);

    /// <summary>Encodes <paramref name="contents"/> into the bytes of a whole file.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> contents, SaveFileHeader header, ReadOnlySpan<byte> key)
    {
        var headerBytes = FixedHeaderBytes + header.Salt.Length;
        var nonceBytes = header.Encryption == SaveFileEncryption.Aes ? NonceBytes : 0;
        var file = new byte[headerBytes + nonceBytes + TagBytes + contents.Length];
        var span = file.AsSpan();
        Magic.CopyTo(span);
        span[4] = Version;
        span[5] = (byte)header.Encryption;
        span[6] = (byte)header.Kdf;
        span[7] = (byte)header.Salt.Length;
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], header.Iterations);
        header.Salt.CopyTo(span[FixedHeaderBytes..]);

        var headerSpan = span[..headerBytes];
        var nonce = span.Slice(headerBytes, nonceBytes);
        var tag = span.Slice(headerBytes + nonceBytes, TagBytes);
        var body = span[(headerBytes + nonceBytes + TagBytes)..];
        if (header.Encryption == SaveFileEncryption.Aes)
        {
            RandomNumberGenerator.Fill(nonce);
            using var aes = new AesGcm(key, TagBytes);
            aes.Encrypt(nonce, contents, body, tag, headerSpan);
        }
        else
        {
            contents.CopyTo(body);
            Checksum(headerSpan, body, tag);
        }

        return file;
    }

    /// <summary>Reads the header of <paramref name="file"/>; throws <see cref="SaveFileFormatException"/> when it is not one.</summary>
    public static SaveFileHeader ReadHeader(ReadOnlySpan<byte> file)
    {
        if (file.Length < FixedHeaderBytes || !file[..4].SequenceEqual(Magic))
        {
            throw new SaveFileFormatException($"The file is not a save file ({file.Length} bytes, no valid header).");
        }

        if (file[4] != Version)
        {
            throw new SaveFileFormatException($"The file has format version {file[4]}; this build reads version {Version}.");
        }

        var encryption = (SaveFileEncryption)file[5];
        var kdf = (SaveFileKdf)file[6];
        int saltLength = file[7];
        var iterations = BinaryPrimitives.ReadInt32LittleEndian(file[8..]);
        var valid = encryption switch
        {
            SaveFileEncryption.Aes => (kdf == SaveFileKdf.Pbkdf2Sha256 && saltLength == SaltBytes
                && iterations is > 0 and <= SaveFileSettings.MaxIterations)
                || (kdf == SaveFileKdf.HkdfSha256 && saltLength == SaltBytes && iterations == 0),
            SaveFileEncryption.None => kdf == SaveFileKdf.None && saltLength == 0 && iterations == 0,
            _ => false,
        };
        if (!valid)
        {
            throw new SaveFileFormatException("The file header names an unknown encryption or invalid key-derivation parameters.");
        }

        var nonceBytes = encryption == SaveFileEncryption.Aes ? NonceBytes : 0;
        if (file.Length < FixedHeaderBytes + saltLength + nonceBytes + TagBytes)
        {
            throw new SaveFileFormatException($"The file is truncated ({file.Length} bytes).");
        }

        return new SaveFileHeader(encryption, file.Slice(FixedHeaderBytes, saltLength).ToArray(), iterations) { Kdf = kdf };
    }

    /// <summary>
    /// Checks and decrypts <paramref name="file"/> whose header is <paramref name="header"/>; a damaged file or
    /// a wrong key throws a <see cref="CryptographicException"/>.
    /// </summary>
    public static byte[] Decode(ReadOnlySpan<byte> file, SaveFileHeader header, ReadOnlySpan<byte> key)
    {
        var headerBytes = FixedHeaderBytes + header.Salt.Length;
        var nonceBytes = header.Encryption == SaveFileEncryption.Aes ? NonceBytes : 0;
        var headerSpan = file[..headerBytes];
        var nonce = file.Slice(headerBytes, nonceBytes);
        var tag = file.Slice(headerBytes + nonceBytes, TagBytes);
        var body = file[(headerBytes + nonceBytes + TagBytes)..];
        var contents = new byte[body.Length];
        if (header.Encryption == SaveFileEncryption.Aes)
        {
            using var aes = new AesGcm(key, TagBytes);
            aes.Decrypt(nonce, body, tag, contents, headerSpan);
            return contents;
        }

        Span<byte> expected = stackalloc byte[TagBytes];
        Checksum(headerSpan, body, expected);
        if (!CryptographicOperations.FixedTimeEquals(expected, tag))
        {
            throw new CryptographicException("The file's checksum does not match its contents.");
        }

        body.CopyTo(contents);
        return contents;
    }

    /// <summary>Derives the AES key from <paramref name="password"/> with the header's salt and iterations.</summary>
    public static byte[] DeriveKey(string password, SaveFileHeader header) =>
        Rfc2898DeriveBytes.Pbkdf2(password, header.Salt, header.Iterations, HashAlgorithmName.SHA256, KeyBytes);

    private static void Checksum(ReadOnlySpan<byte> header, ReadOnlySpan<byte> body, Span<byte> destination)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(header);
        hash.AppendData(body);
        Span<byte> digest = stackalloc byte[32];
        hash.GetHashAndReset(digest);
        digest[..TagBytes].CopyTo(destination);
    }
}

using System.Text;

namespace Porthole.SaveFile.Keys;

/// <summary>
/// The install's key as text: 32 random bytes in base64, as the key file and the secret store hold it, so that
/// <c>secret-tool lookup</c> prints a key that can be kept and put back.
/// </summary>
internal static class KeyText
{
    /// <summary>Bytes of a key.</summary>
    public const int KeyBytes = 32;

    /// <summary>Longest text taken for a key: its base64 with room for surrounding white space.</summary>
    public const int MaxTextBytes = 128;

    /// <summary>The text of <paramref name="key"/>, with a closing newline.</summary>
    public static byte[] Encode(byte[] key) => Encoding.ASCII.GetBytes(Convert.ToBase64String(key) + "\n");

    /// <summary>The key that <paramref name="text"/> holds, or null when it holds none.</summary>
    public static byte[]? Decode(ReadOnlySpan<byte> text)
    {
        if (text.Length > MaxTextBytes)
        {
            return null;
        }

        var trimmed = Encoding.ASCII.GetString(text).Trim();
        var key = new byte[KeyBytes];
        return Convert.TryFromBase64String(trimmed, key, out var written) && written == KeyBytes ? key : null;
    }
}

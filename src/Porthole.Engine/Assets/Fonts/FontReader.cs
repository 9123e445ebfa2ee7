using System.Buffers.Binary;

namespace Porthole.Engine;

/// <summary>Bounds-checked big-endian reads from a font file; every failure names the font.</summary>
internal readonly struct FontReader
{
    private readonly byte[] _data;

    public FontReader(string fontName, byte[] data)
    {
        FontName = fontName;
        _data = data;
    }

    public string FontName { get; }

    public int Length => _data.Length;

    public ushort UInt16(int offset, string what) => BinaryPrimitives.ReadUInt16BigEndian(Slice(offset, 2, what));

    public short Int16(int offset, string what) => BinaryPrimitives.ReadInt16BigEndian(Slice(offset, 2, what));

    public uint UInt32(int offset, string what) => BinaryPrimitives.ReadUInt32BigEndian(Slice(offset, 4, what));

    /// <summary>Whether <paramref name="length"/> bytes from <paramref name="offset"/> lie inside the data.</summary>
    public bool Holds(long offset, long length) => offset >= 0 && length >= 0 && offset + length <= _data.Length;

    /// <summary>Throws unless <paramref name="length"/> bytes from <paramref name="offset"/> lie inside the data.</summary>
    public void Require(long offset, long length, string what)
    {
        if (!Holds(offset, length))
        {
            throw Error($"{what} runs past the end of the data (offset {offset}, {length} bytes, file {_data.Length} bytes); the file may be truncated.");
        }
    }

    public InvalidDataException Error(string message) => new($"Font '{FontName}': {message}");

    private ReadOnlySpan<byte> Slice(int offset, int length, string what)
    {
        Require(offset, length, what);
        return _data.AsSpan(offset, length);
    }
}

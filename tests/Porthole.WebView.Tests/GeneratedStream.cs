using System.Text;

namespace Porthole.WebView.Tests;

/// <summary>
/// A read-only stream that produces its parts in order without holding them: text as it is, and runs of one
/// byte of any length. Nothing is read before <see cref="Release"/>; it ends after the last part, or blocks
/// there until disposed when told to stay open.
/// </summary>
public sealed class GeneratedStream(bool stayOpen = false) : Stream
{
    private readonly Queue<(byte[] Text, byte Fill, long Count)> _parts = new();
    private readonly ManualResetEventSlim _closed = new();
    private readonly ManualResetEventSlim _released = new();
    private long _left;
    private byte[]? _text;
    private byte _fill;
    private int _offset;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public GeneratedStream Text(string text)
    {
        _parts.Enqueue((Encoding.UTF8.GetBytes(text), 0, 0));
        return this;
    }

    public GeneratedStream Run(byte fill, long count)
    {
        _parts.Enqueue(([], fill, count));
        return this;
    }

    /// <summary>Lets the reader have the parts.</summary>
    public void Release() => _released.Set();

    public override int Read(byte[] buffer, int offset, int count)
    {
        _released.Wait();
        while (true)
        {
            if (_text is not null && _offset < _text.Length)
            {
                var n = Math.Min(count, _text.Length - _offset);
                Array.Copy(_text, _offset, buffer, offset, n);
                _offset += n;
                return n;
            }

            if (_left > 0)
            {
                var n = (int)Math.Min(count, _left);
                buffer.AsSpan(offset, n).Fill(_fill);
                _left -= n;
                return n;
            }

            if (!_parts.TryDequeue(out var part))
            {
                if (stayOpen)
                {
                    _closed.Wait();
                }

                return 0;
            }

            (_text, _offset, _fill, _left) = (part.Text, 0, part.Fill, part.Count);
        }
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        _closed.Set();
        _released.Set();
        base.Dispose(disposing);
    }
}

using Porthole.Engine;

namespace Porthole.LogConsole;

/// <summary>
/// The latest log lines, oldest first, up to a fixed capacity; older lines drop off the front. Lines may be
/// added from any thread; readers take a snapshot.
/// </summary>
public sealed class LogLineBuffer
{
    /// <summary>How many lines the console keeps.</summary>
    public const int DefaultCapacity = 2000;

    private readonly Lock _gate = new();
    private readonly LogEntry[] _lines;
    private int _start;
    private int _count;
    private long _version;

    /// <summary>Creates a buffer of <paramref name="capacity"/> lines.</summary>
    public LogLineBuffer(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _lines = new LogEntry[capacity];
    }

    /// <summary>The most lines kept.</summary>
    public int Capacity => _lines.Length;

    /// <summary>Lines held now.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _count;
            }
        }
    }

    /// <summary>Changes whenever a line is added or the buffer is cleared.</summary>
    public long Version => Interlocked.Read(ref _version);

    /// <summary>Adds a line, dropping the oldest when full.</summary>
    public void Add(LogEntry entry)
    {
        lock (_gate)
        {
            if (_count < _lines.Length)
            {
                _lines[(_start + _count) % _lines.Length] = entry;
                _count++;
            }
            else
            {
                _lines[_start] = entry;
                _start = (_start + 1) % _lines.Length;
            }

            _version++;
        }
    }

    /// <summary>Removes every line.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            Array.Clear(_lines);
            _start = 0;
            _count = 0;
            _version++;
        }
    }

    /// <summary>Copies the lines at or above <paramref name="minimumLevel"/>, oldest first, into <paramref name="into"/> (cleared first).</summary>
    public void CopyTo(List<LogEntry> into, LogLevel minimumLevel = LogLevel.Info)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        lock (_gate)
        {
            for (var i = 0; i < _count; i++)
            {
                var line = _lines[(_start + i) % _lines.Length];
                if (line.Level >= minimumLevel)
                {
                    into.Add(line);
                }
            }
        }
    }
}

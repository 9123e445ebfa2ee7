using Porthole.Engine;
using Porthole.Logging;

namespace Porthole.LogConsole;

/// <summary>
/// The latest log lines, oldest first, up to a fixed capacity per channel; older lines drop off the front.
/// General lines, the bridge trace and the advertising trace are kept in separate rings, so a flood of trace lines
/// never pushes the app's own lines out. Lines may be added from any thread; readers take a snapshot.
/// </summary>
public sealed class LogLineBuffer
{
    /// <summary>How many lines of each channel the console keeps.</summary>
    public const int DefaultCapacity = 2000;

    private readonly Ring _general;
    private readonly Ring _bridge;
    private readonly Ring _advertising;

    /// <summary>Creates a buffer keeping <paramref name="capacity"/> lines of each channel.</summary>
    public LogLineBuffer(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _general = new Ring(capacity);
        _bridge = new Ring(capacity);
        _advertising = new Ring(capacity);
    }

    /// <summary>The most lines kept per channel.</summary>
    public int Capacity => _general.Capacity;

    /// <summary>Lines held now, over all channels.</summary>
    public int Count => _general.Count + _bridge.Count + _advertising.Count;

    /// <summary>Changes whenever a line is added or the buffer is cleared.</summary>
    public long Version => _general.Version + _bridge.Version + _advertising.Version;

    /// <summary>Lines of <paramref name="channel"/> held now.</summary>
    public int CountOf(LogChannel channel) => RingOf(channel).Count;

    /// <summary>Changes whenever a line of <paramref name="channel"/> is added or the buffer is cleared.</summary>
    public long VersionOf(LogChannel channel) => RingOf(channel).Version;

    /// <summary>Adds a line to its channel's ring, dropping that channel's oldest line when full.</summary>
    public void Add(LogEntry entry) => RingOf(entry.Channel).Add(entry);

    /// <summary>Removes every line of every channel.</summary>
    public void Clear()
    {
        _general.Clear();
        _bridge.Clear();
        _advertising.Clear();
    }

    /// <summary>Copies the general lines at or above <paramref name="minimumLevel"/>, oldest first, into <paramref name="into"/> (cleared first).</summary>
    public void CopyTo(List<LogEntry> into, LogLevel minimumLevel = LogLevel.Info) => CopyTo(into, LogChannel.General, minimumLevel);

    /// <summary>Copies the lines of <paramref name="channel"/> at or above <paramref name="minimumLevel"/>, oldest first, into <paramref name="into"/> (cleared first).</summary>
    public void CopyTo(List<LogEntry> into, LogChannel channel, LogLevel minimumLevel = LogLevel.Info)
    {
        ArgumentNullException.ThrowIfNull(into);
        RingOf(channel).CopyTo(into, minimumLevel);
    }

    // Anything that is not one of the traces counts as a general line.
    private Ring RingOf(LogChannel channel) => channel switch
    {
        LogChannel.Bridge => _bridge,
        LogChannel.Advertising => _advertising,
        _ => _general,
    };

    /// <summary>One fixed-size ring of lines with its own lock, so writers of different channels never wait on each other.</summary>
    private sealed class Ring
    {
        private readonly Lock _gate = new();
        private readonly LogEntry[] _lines;
        private int _start;
        private int _count;
        private long _version;

        public Ring(int capacity) => _lines = new LogEntry[capacity];

        public int Capacity => _lines.Length;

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

        public long Version => Interlocked.Read(ref _version);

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

                Interlocked.Increment(ref _version);
            }
        }

        public void Clear()
        {
            lock (_gate)
            {
                Array.Clear(_lines);
                _start = 0;
                _count = 0;
                Interlocked.Increment(ref _version);
            }
        }

        public void CopyTo(List<LogEntry> into, LogLevel minimumLevel)
        {
            into.Clear();
            lock (_gate)
            {
                if (into.Capacity < _count)
                {
                    into.Capacity = _count;
                }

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
}

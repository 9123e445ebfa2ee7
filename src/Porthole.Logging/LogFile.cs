using System.Globalization;
using System.Text;
using Porthole.Engine;
using Porthole.Files;

namespace Porthole.Logging;

/// <summary>
/// The app's log file. <see cref="Write"/> (an engine log listener, safe from any thread) only queues the line
/// with its time; a background thread appends the queued lines in order, each with its ISO-8601 UTC time and
/// level, and an exception with its whole stack trace. The file is private (folder 0700, file 0600) and rotated
/// by size: porthole.log becomes porthole.1.log, that one porthole.2.log, and so on up to the number kept. It is
/// opened only as a regular file, never through a symbolic link at its place or in place of its folder. The
/// queue is bounded: when the writer falls that far behind, new lines are dropped and counted, and one line
/// saying how many follows as soon as it catches up. A file that cannot be written does not stop the app: the
/// failure is reported once on standard error, and the lines are counted as dropped until writing works again.
/// </summary>
public sealed class LogFile : IDisposable
{
    private static readonly TimeSpan _disposeWait = TimeSpan.FromSeconds(10);

    private readonly object _gate = new();
    private readonly Thread _writer;
    private readonly long _maxBytes;
    private readonly int _filesKept;
    private readonly int _queueCapacity;
    private List<PendingLine> _pending = [];
    private List<PendingLine> _spare = [];
    private long _acceptedCount;
    private long _settledCount;
    private long _droppedCount;
    private bool _stopping;

    // Writer thread only.
    private readonly StringBuilder _text = new(256);
    private byte[] _bytes = new byte[1024];
    private FileStream? _stream;
    private long _length;
    private bool _failing;

    private LogFile(LogFileOptions options, string path)
    {
        Path = path;
        MinimumLevel = options.MinimumLevel;
        _maxBytes = options.MaxBytes;
        _filesKept = options.FilesKept;
        _queueCapacity = options.QueueCapacity;
        _writer = new Thread(Run) { IsBackground = true, Name = "Log file writer" };
        _writer.Start();
    }

    /// <summary>The file written now (older ones sit next to it, numbered from 1).</summary>
    public string Path { get; }

    /// <summary>The lowest level written.</summary>
    public LogLevel MinimumLevel { get; }

    /// <summary>Runs on the writer thread each time it has lines to take, before it takes them; lets tests hold the writer.</summary>
    internal Action? BeforeBatch { get; set; }

    /// <summary>
    /// Starts the writer for the file <paramref name="options"/> names. The file and its folders are made on the
    /// first line; a file that cannot be made or written is reported, never thrown.
    /// </summary>
    public static LogFile Open(LogFileOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(options.MaxBytes);
        ArgumentOutOfRangeException.ThrowIfNegative(options.FilesKept);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(options.QueueCapacity);
        var path = string.IsNullOrEmpty(options.Path) ? LogFileOptions.DefaultPath() : System.IO.Path.GetFullPath(options.Path);
        return new LogFile(options, path);
    }

    /// <summary>Queues <paramref name="entry"/> unless it is below <see cref="MinimumLevel"/>; never waits for the disk.</summary>
    public void Write(LogEntry entry)
    {
        if (entry.Level < MinimumLevel)
        {
            return;
        }

        var line = new PendingLine(entry, DateTime.UtcNow);
        lock (_gate)
        {
            if (_stopping)
            {
                return;
            }

            if (_pending.Count >= _queueCapacity)
            {
                _droppedCount++;
                return;
            }

            _pending.Add(line);
            _acceptedCount++;
            if (_pending.Count == 1)
            {
                // The writer waits only while the queue is empty. Everyone waiting on the gate wakes, since
                // Flush waits on it too.
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Waits until every line queued so far has been written (or has failed to be).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            var target = _acceptedCount;
            while (_settledCount < target && _writer.IsAlive)
            {
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(100));
            }
        }
    }

    /// <summary>Writes what is still queued, closes the file and stops the writer; later lines are ignored.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping)
            {
                return;
            }

            _stopping = true;
            Monitor.PulseAll(_gate);
        }

        _writer.Join(_disposeWait);
    }

    private void Run()
    {
        while (true)
        {
            lock (_gate)
            {
                while (_pending.Count == 0 && !_stopping)
                {
                    Monitor.Wait(_gate);
                }

                if (_pending.Count == 0)
                {
                    break;
                }
            }

            BeforeBatch?.Invoke();
            List<PendingLine> batch;
            long dropped;
            lock (_gate)
            {
                // Lines are only dropped while the queue is full, and nothing joins a full queue, so every line
                // in this batch was queued before the ones just counted: the count goes right after the batch.
                batch = _pending;
                _pending = _spare;
                dropped = _droppedCount;
                _droppedCount = 0;
            }

            try
            {
                WriteBatch(batch, dropped);
            }
            finally
            {
                lock (_gate)
                {
                    _settledCount += batch.Count;
                    batch.Clear();
                    _spare = batch;
                    Monitor.PulseAll(_gate);
                }
            }
        }

        CloseQuietly();
    }

    private void WriteBatch(List<PendingLine> batch, long dropped)
    {
        var linesWritten = 0;
        try
        {
            foreach (var line in batch)
            {
                _text.Clear();
                LogLineText.AppendFileLine(_text, line.Entry, line.Utc);
                Append(_text);
                linesWritten++;
            }

            if (dropped > 0)
            {
                var note = new LogEntry(
                    LogLevel.Warning,
                    string.Create(CultureInfo.InvariantCulture, $"{dropped} log lines dropped: the log file could not take them in time"),
                    null,
                    batch[^1].Entry.RealtimeSeconds);
                _text.Clear();
                LogLineText.AppendFileLine(_text, note, DateTime.UtcNow);
                Append(_text);
                dropped = 0;
            }

            _stream?.Flush();
            _failing = false;
        }
#pragma warning disable CA1031 // Whatever stops a write, the app goes on; an exception here would end the process.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            CloseQuietly();

            // The lines not written are counted as dropped, and reported once a write works again. One report on
            // the terminal per failure episode, so a full disk is not a line per batch.
            lock (_gate)
            {
                _droppedCount += batch.Count - linesWritten + dropped;
            }

            if (!_failing)
            {
                _failing = true;
                Console.Error.WriteLine($"porthole: the log file {Path} could not be written: {ex.Message}");
            }
        }
    }

    private void Append(StringBuilder text)
    {
        var byteCount = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (_bytes.Length < byteCount)
        {
            _bytes = new byte[Math.Max(byteCount, _bytes.Length * 2)];
        }

        var written = 0;
        foreach (var chunk in text.GetChunks())
        {
            written += Encoding.UTF8.GetBytes(chunk.Span, _bytes.AsSpan(written));
        }

        var stream = _stream ?? OpenFile();
        if (_length > 0 && _length + written > _maxBytes)
        {
            stream = Rotate();
        }

        stream.Write(_bytes, 0, written);
        _length += written;
    }

    private void CloseQuietly()
    {
        try
        {
            _stream?.Dispose();
        }
#pragma warning disable CA1031 // A file that cannot even be closed is given up; the next batch opens it again.
        catch
#pragma warning restore CA1031
        {
        }

        _stream = null;
    }

    private FileStream OpenFile()
    {
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
        {
            PrivateFolder.Create(folder);
        }

        // A link at the file's place, or in place of its folder, is refused rather than written through.
        OwnFile.RefuseLinkedFolder(Path);
        var stream = OwnFile.OpenAppend(Path, bufferSize: 64 * 1024);
        if (!OperatingSystem.IsWindows())
        {
            // A file left from before with looser permissions becomes private again.
            File.SetUnixFileMode(stream.SafeFileHandle, PrivateFolder.FileMode);
        }

        _stream = stream;
        _length = stream.Length;
        return stream;
    }

    /// <summary>Moves each kept file one number up (the oldest falls off), the current one to 1, and starts a new one.</summary>
    private FileStream Rotate()
    {
        _stream?.Dispose();
        _stream = null;
        FileRotation.Rotate(Path, _filesKept);
        return OpenFile();
    }

    /// <summary>A line waiting for the writer, with the time it was written.</summary>
    private readonly record struct PendingLine(LogEntry Entry, DateTime Utc);
}

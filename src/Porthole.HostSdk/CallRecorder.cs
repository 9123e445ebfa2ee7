using Porthole.Files;
using Porthole.Logging;

namespace Porthole.HostSdk;

/// <summary>
/// Appends lines to one file from a background thread, in the order they were added, so callers on the main
/// thread never wait for the disk. Lines that pile up while a write is under way go out as one batch, and the
/// file is opened only for the length of a batch: nothing stays open while the app is idle, and a file that
/// was moved or deleted in between is simply made again. A line that would take the file past its size bound
/// starts a new file, the old ones kept beside it as the log keeps its own (calls.jsonl becomes calls.1.jsonl,
/// and so on), so a flood of calls takes a bounded share of the disk. The file is opened only as a regular
/// file, never through a symbolic link at its place or in place of its folder.
/// </summary>
internal sealed class CallRecorder : IDisposable
{
    private readonly string _path;
    private readonly string _failurePrefix;
    private readonly long _maxBytes;
    private readonly int _filesKept;
    private readonly ILog? _log;
    private readonly object _gate = new();
    private readonly Queue<byte[]> _pending = new();
    private readonly Thread _writer;
    private long _addedCount;
    private long _settledCount;
    private bool _stopping;

    // Writer thread only.
    private bool _failing;

    public CallRecorder(string path, string failurePrefix, long maxBytes, int filesKept, ILog? log)
    {
        _log = log;
        _path = path;
        _failurePrefix = failurePrefix;
        _maxBytes = maxBytes;
        _filesKept = filesKept;
        _writer = new Thread(Run) { IsBackground = true, Name = "Host SDK recorder" };
        _writer.Start();
    }

    /// <summary>Queues <paramref name="line"/> (its bytes, newline included) to be appended.</summary>
    public void Add(byte[] line)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            _pending.Enqueue(line);
            _addedCount++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every line added so far has been written, or has failed to be.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            var target = _addedCount;
            while (_settledCount < target)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    /// <summary>Writes what is still queued and stops the writer thread.</summary>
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

        _writer.Join();
    }

    private void Run()
    {
        while (true)
        {
            byte[][] batch;
            lock (_gate)
            {
                while (_pending.Count == 0 && !_stopping)
                {
                    Monitor.Wait(_gate);
                }

                if (_pending.Count == 0)
                {
                    return;
                }

                batch = [.. _pending];
                _pending.Clear();
            }

            try
            {
                Write(batch);
            }
            finally
            {
                lock (_gate)
                {
                    _settledCount += batch.Length;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    private void Write(byte[][] batch)
    {
        FileStream? stream = null;
        try
        {
            stream = Open();
            var length = stream.Length;
            foreach (var line in batch)
            {
                if (length > 0 && length + line.Length > _maxBytes)
                {
                    stream.Dispose();
                    stream = null;
                    FileRotation.Rotate(_path, _filesKept);
                    stream = Open();
                    length = stream.Length;
                }

                stream.Write(line);
                length += line.Length;
            }

            stream.Flush();
            _failing = false;
        }
#pragma warning disable CA1031 // Whatever stops a write, the app goes on and later calls try again.
        catch (Exception e)
#pragma warning restore CA1031
        {
            // One error line per failure episode: the first failed batch after a good one (or after the start)
            // is logged, the batches that fail after it stay quiet until a write succeeds again. The lines of a
            // failed batch are dropped.
            if (!_failing)
            {
                _failing = true;
                _log?.Error($"{_failurePrefix} {e.Message}");
            }
        }
        finally
        {
            CloseQuietly(stream);
        }
    }

    private static void CloseQuietly(FileStream? stream)
    {
        try
        {
            stream?.Dispose();
        }
#pragma warning disable CA1031 // A file whose buffered lines cannot be written even on close is given up; its failure was logged.
        catch
#pragma warning restore CA1031
        {
        }
    }

    private FileStream Open()
    {
        var folder = Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(folder))
        {
            PrivateFolder.Create(folder);
        }

        OwnFile.RefuseLinkedFolder(_path);
        return OwnFile.OpenAppend(_path);
    }
}

using Porthole.Engine;

namespace Porthole.HostSdk;

/// <summary>
/// Appends lines to one file from a background thread, in the order they were added, so callers on the main
/// thread never wait for the disk. Lines that pile up while a write is under way go out as one batch, and the
/// file is opened only for the length of a batch: nothing stays open while the app is idle, and a file that
/// was moved or deleted in between is simply made again.
/// </summary>
internal sealed class CallRecorder : IDisposable
{

    private readonly string _path;
    private readonly string _failurePrefix;
    private readonly object _gate = new();
    private readonly Queue<byte[]> _pending = new();
    private readonly Thread _writer;
    private long _addedCount;
    private long _settledCount;
    private bool _stopping;

    // Writer thread only.
    private bool _failing;

    public CallRecorder(string path, string failurePrefix)
    {
        _path = path;
        _failurePrefix = failurePrefix;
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
        try
        {
            using (var stream = Open())
            {
                foreach (var line in batch)
                {
                    stream.Write(line);
                }

                stream.Flush();
            }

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
                GameEngine.CurrentOrNull?.Log.Error($"{_failurePrefix} {e.Message}");
            }
        }
    }

    private FileStream Open()
    {
        var folder = Path.GetDirectoryName(_path);
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
        if (!string.IsNullOrEmpty(folder))
        {
            PrivateFolder.Create(folder);
        }

        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = PrivateFolder.FileMode;
        }

        return new FileStream(_path, options);
    }
}

using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;

namespace Porthole.Engine.Raylib;

/// <summary>
/// Reads the CLIPBOARD selection on the input source's own X connection, one request at a time. Requests come
/// from any thread through <see cref="Enqueue"/>; everything else runs on the reader thread. Each request gets a
/// fresh unmapped window to receive the text in, destroyed when the request ends, so an answer that comes after
/// the timeout goes nowhere instead of answering a later request. Text larger than one X request arrives in
/// INCR chunks, which are taken up to <see cref="MaxBytes"/>.
/// </summary>
internal sealed unsafe class X11ClipboardReader
{
    /// <summary>The most bytes of clipboard text taken; a larger value reads as null.</summary>
    public const int MaxBytes = 64 << 20;

    private const int PropertyNewValue = 0;

    private readonly nint _display;
    private readonly nuint _root;
    private readonly EngineLog _log;
    private readonly nuint _clipboardAtom;
    private readonly nuint _utf8Atom;
    private readonly nuint _incrAtom;
    private readonly nuint _propertyAtom;
    private readonly ConcurrentQueue<Request> _queue = new();
    private Request? _current;
    private nuint _helper;
    private nuint _target;
    private List<byte>? _chunks;
    private nuint _chunksType;
    private bool _toldTooLarge;

    /// <summary>Creates the reader on <paramref name="display"/>; call on the thread that owns the connection.</summary>
    public X11ClipboardReader(nint display, nuint root, EngineLog log)
    {
        _display = display;
        _root = root;
        _log = log;
        _clipboardAtom = X11Native.XInternAtom(display, "CLIPBOARD", 0);
        _utf8Atom = X11Native.XInternAtom(display, "UTF8_STRING", 0);
        _incrAtom = X11Native.XInternAtom(display, "INCR", 0);
        _propertyAtom = X11Native.XInternAtom(display, "PORTHOLE_CLIPBOARD", 0);
    }

    /// <summary>Queues a read that gives up after <paramref name="timeout"/>; any thread. The reader thread must be woken after.</summary>
    public Task<string?> Enqueue(TimeSpan timeout)
    {
        var now = Stopwatch.GetTimestamp();
        var ticks = timeout.TotalSeconds * Stopwatch.Frequency;
        var deadline = timeout == Timeout.InfiniteTimeSpan || ticks >= long.MaxValue - now ? long.MaxValue : now + (long)ticks;
        var request = new Request(deadline);
        _queue.Enqueue(request);
        return request.Done.Task;
    }

    /// <summary>Answers null to every request not finished yet, and drops the one in flight; any thread once the reader thread has stopped.</summary>
    public void AbandonAll()
    {
        _current?.Done.TrySetResult(null);
        _current = null;
        while (_queue.TryDequeue(out var request))
        {
            request.Done.TrySetResult(null);
        }
    }

    /// <summary>Ends the request in flight if its time is up and starts the next queued one; reader thread.</summary>
    public void Pump()
    {
        var now = Stopwatch.GetTimestamp();
        if (_current is { } current && now >= current.Deadline)
        {
            Finish(null);
        }

        while (_current is null && _queue.TryDequeue(out var request))
        {
            if (now >= request.Deadline || X11Native.XGetSelectionOwner(_display, _clipboardAtom) == 0)
            {
                request.Done.TrySetResult(null);
                continue;
            }

            _current = request;
            _helper = X11Native.XCreateSimpleWindow(_display, _root, 0, 0, 1, 1, 0, 0, 0);

            // INCR chunks are announced by property changes on the window.
            _ = X11Native.XSelectInput(_display, _helper, X11Native.PropertyChangeMask);
            Convert(_utf8Atom);
        }
    }

    /// <summary>Milliseconds until the request in flight times out, for poll; -1 when none is in flight.</summary>
    public int MillisecondsToDeadline()
    {
        if (_current is not { } current || current.Deadline == long.MaxValue)
        {
            return -1;
        }

        var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), current.Deadline).TotalMilliseconds;
        return left <= 0 ? 0 : (int)Math.Min(Math.Ceiling(left), int.MaxValue);
    }

    /// <summary>Takes the owner's answer to the request in flight; reader thread.</summary>
    public void OnSelectionNotify(X11Native.XSelectionEvent* ev)
    {
        if (_current is null || _chunks is not null || ev->Requestor != _helper || ev->Selection != _clipboardAtom)
        {
            return;
        }

        if (ev->Property == 0)
        {
            // Refused: owners that predate UTF8_STRING still give Latin-1 as STRING.
            if (_target == _utf8Atom)
            {
                Convert(X11Native.StringAtom);
            }
            else
            {
                Finish(null);
            }

            return;
        }

        if (!TakeProperty(out var type, out var bytes))
        {
            Finish(null);
        }
        else if (type == _incrAtom)
        {
            // Deleting the INCR property (done by the read) asks the owner for the first chunk.
            _chunks = [];
        }
        else
        {
            Finish(Decode(type, bytes));
        }
    }

    /// <summary>Takes the next INCR chunk of the request in flight; reader thread.</summary>
    public void OnPropertyNotify(X11Native.XPropertyEvent* ev)
    {
        if (_chunks is null || ev->Window != _helper || ev->Atom != _propertyAtom || ev->State != PropertyNewValue)
        {
            return;
        }

        if (!TakeProperty(out var type, out var bytes))
        {
            Finish(null);
            return;
        }

        // A chunk of no bytes ends the transfer.
        if (bytes.Length == 0)
        {
            Finish(Decode(_chunksType, [.. _chunks]));
            return;
        }

        if (_chunks.Count + bytes.Length > MaxBytes)
        {
            if (!_toldTooLarge)
            {
                _toldTooLarge = true;
                _log.Info($"Clipboard text larger than {MaxBytes >> 20} MiB was not read");
            }

            Finish(null);
            return;
        }

        _chunksType = type;
        _chunks.AddRange(bytes);
    }

    private void Convert(nuint target)
    {
        _target = target;
        _ = X11Native.XConvertSelection(_display, _clipboardAtom, target, _propertyAtom, _helper, X11Native.CurrentTime);
    }

    // Reads the whole property and deletes it, which is also what lets an INCR owner send its next chunk.
    private bool TakeProperty(out nuint type, out byte[] bytes)
    {
        bytes = [];
        if (X11Native.XGetWindowProperty(
                _display, _helper, _propertyAtom, 0, int.MaxValue / 4, 1, X11Native.AnyPropertyType,
                out type, out var format, out var items, out _, out var data) != 0)
        {
            return false;
        }

        try
        {
            if (type == _incrAtom)
            {
                return true;
            }

            if (format != 8 || data is null)
            {
                return items == 0 && type != 0;
            }

            bytes = new ReadOnlySpan<byte>(data, checked((int)items)).ToArray();
            return true;
        }
        finally
        {
            if (data is not null)
            {
                _ = X11Native.XFree(data);
            }
        }
    }

    private static string Decode(nuint type, byte[] bytes) =>
        type == X11Native.StringAtom ? Encoding.Latin1.GetString(bytes) : Encoding.UTF8.GetString(bytes);

    private void Finish(string? text)
    {
        if (_current is null)
        {
            return;
        }

        _current.Done.TrySetResult(text);
        _current = null;
        _chunks = null;
        if (_helper != 0)
        {
            _ = X11Native.XDestroyWindow(_display, _helper);
            _helper = 0;
        }
    }

    private sealed class Request(long deadline)
    {
        public long Deadline { get; } = deadline;

        public TaskCompletionSource<string?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}

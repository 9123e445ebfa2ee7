using System.Diagnostics;
using Porthole.WebView.Page;
using StbImageSharp;

namespace Porthole.WebView;

/// <summary>
/// Turns encoded screencast frames into pixels off the main thread (JPEG through libjpeg-turbo when the system
/// has it, PNG and the fallback through StbImageSharp). Decoders run in parallel over a short queue of undecoded
/// frames and publish into a short queue of decoded ones, in the page's order; the main thread takes the oldest,
/// one per frame step. So two frames that land between two steps are both shown, one step apart, and a main
/// thread that falls behind loses the oldest frames, never the newest: each queue is bounded, and a frame that
/// would make one too long pushes its oldest out.
/// </summary>
internal sealed class FramePipeline : IPageFrameSink
{
    private readonly Lock _gate = new();
    private readonly SemaphoreSlim _work = new(0);
    private readonly Thread[] _decoders;
    // Undecoded frames waiting for a decoder, and decoded frames waiting for the main thread. Two decoded frames
    // cover two landing in one frame interval; a third would only add to the delay before it is seen.
    private const int MaxWaitingToDecode = 4;
    private const int MaxWaitingToShow = 2;

    private readonly Action<Exception> _onDecodeError;
    private readonly Queue<(string Data, long Sequence, double Paint, long Arrival)> _pending = new();
    private readonly List<DecodedFrame> _ready = [];
    private long _takenSequence;
    private long _nextSequence;
    private long _dropped;
    private readonly List<double> _decodeMilliseconds = [];
    private volatile bool _stopped;

    /// <summary>Starts <paramref name="decoderCount"/> decoder threads.</summary>
    public FramePipeline(int decoderCount, Action<Exception> onDecodeError)
    {
        _onDecodeError = onDecodeError;
        _decoders = new Thread[decoderCount];
        for (var i = 0; i < decoderCount; i++)
        {
            _decoders[i] = new Thread(DecodeLoop) { IsBackground = true, Name = $"Web view decoder {i + 1}" };
            _decoders[i].Start();
        }
    }

    /// <summary>Runs on a decoder thread each time a decoded frame waits for the main thread: wakes the frame loop.</summary>
    public Action? FrameReady { get; set; }

    /// <summary>The buffers frames are decoded into; a frame's go back once it is on the texture.</summary>
    public FrameBufferPool Buffers { get; } = new();

    /// <summary>Frames handed in.</summary>
    public long FramesArrived => Interlocked.Read(ref _nextSequence);

    /// <summary>Frames handed in that will never be shown: pushed out of a full queue, or decoded after a newer one was taken.</summary>
    public long FramesDropped => Interlocked.Read(ref _dropped);

    /// <summary>Decoded frames waiting for the main thread.</summary>
    internal int WaitingToShow
    {
        get
        {
            lock (_gate)
            {
                return _ready.Count;
            }
        }
    }

    /// <summary>How long each frame took to decode, in milliseconds; for measurements.</summary>
    public List<double> DecodeMilliseconds()
    {
        lock (_gate)
        {
            return [.. _decodeMilliseconds];
        }
    }

    /// <summary>Hands in a base64 JPEG or PNG frame painted at <paramref name="paintTimestampSeconds"/> (epoch seconds).</summary>
    public void Submit(string base64Data, double paintTimestampSeconds)
    {
        var sequence = Interlocked.Increment(ref _nextSequence);
        bool added;
        lock (_gate)
        {
            // One release per queued frame: a frame that pushes out the oldest takes over its release.
            added = _pending.Count < MaxWaitingToDecode;
            if (!added)
            {
                _pending.Dequeue();
                Interlocked.Increment(ref _dropped);
            }

            _pending.Enqueue((base64Data, sequence, paintTimestampSeconds, Stopwatch.GetTimestamp()));
        }

        if (added)
        {
            _work.Release();
        }
    }

    /// <summary>The oldest decoded frame not taken yet, or null; every frame taken is newer than the one before.</summary>
    public DecodedFrame? TakeNext()
    {
        lock (_gate)
        {
            if (_ready.Count == 0)
            {
                return null;
            }

            var frame = _ready[0];
            _ready.RemoveAt(0);
            _takenSequence = frame.Sequence;
            return frame;
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _stopped = true;
        _work.Release(_decoders.Length);
        var allStopped = true;
        foreach (var decoder in _decoders)
        {
            allStopped &= decoder.Join(TimeSpan.FromSeconds(2));
        }

        // A decoder still busy with a frame would wait on the semaphore once more; it stays for the runtime to collect.
        if (allStopped)
        {
            _work.Dispose();
        }
    }

    /// <summary>Puts a decoded frame in the page's order among those waiting; called under the gate.</summary>
    private void Publish(DecodedFrame frame)
    {
        if (frame.Sequence <= _takenSequence)
        {
            // Decoded after a newer frame went to the screen: showing it now would step back in time.
            Interlocked.Increment(ref _dropped);
            Buffers.Return(frame.Pixels);
            return;
        }

        var at = _ready.Count;
        while (at > 0 && _ready[at - 1].Sequence > frame.Sequence)
        {
            at--;
        }

        _ready.Insert(at, frame);
        if (_ready.Count > MaxWaitingToShow)
        {
            Buffers.Return(_ready[0].Pixels);
            _ready.RemoveAt(0);
            Interlocked.Increment(ref _dropped);
        }
    }

    private static (byte[] Pixels, int Width, int Height) Managed(byte[] encoded)
    {
        var image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        return (image.Data, image.Width, image.Height);
    }

    private void DecodeLoop()
    {
        while (true)
        {
            _work.Wait();
            if (_stopped)
            {
                TurboJpeg.ReleaseThreadHandle();
                return;
            }

            (string Data, long Sequence, double Paint, long Arrival) work;
            lock (_gate)
            {
                if (!_pending.TryDequeue(out work))
                {
                    continue;
                }
            }

            try
            {
                var encoded = Convert.FromBase64String(work.Data);
                var isJpeg = encoded is [0xFF, 0xD8, ..];
                var fast = isJpeg && TurboJpeg.IsAvailable ? TurboJpeg.DecodeRgba(encoded, Buffers.Rent) : null;
                var (pixels, width, height) = fast ?? Managed(encoded);
                var frame = new DecodedFrame(pixels, width, height, work.Sequence, work.Paint, work.Arrival, Stopwatch.GetTimestamp());
                lock (_gate)
                {
                    if (_decodeMilliseconds.Count < 10_000)
                    {
                        _decodeMilliseconds.Add(Stopwatch.GetElapsedTime(frame.ArrivalTimestamp, frame.DecodedTimestamp).TotalMilliseconds);
                    }

                    Publish(frame);
                }

                FrameReady?.Invoke();
            }
#pragma warning disable CA1031 // A frame that does not decode is reported and skipped; the next one may.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                _onDecodeError(ex);
            }
        }
    }
}

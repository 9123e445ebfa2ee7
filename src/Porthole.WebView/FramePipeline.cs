using System.Diagnostics;
using StbImageSharp;

namespace Porthole.WebView;

/// <summary>
/// Turns encoded screencast frames into pixels off the main thread (JPEG through libjpeg-turbo when the system
/// has it, PNG and the fallback through StbImageSharp). Only the newest undecoded frame is kept;
/// decoders run in parallel and publish into one latest-frame slot, never replacing a newer frame with an
/// older one. The main thread takes the slot's frame, if any, once per frame step.
/// </summary>
internal sealed class FramePipeline : IDisposable
{
    private readonly Lock _gate = new();
    private readonly SemaphoreSlim _work = new(0);
    private readonly Thread[] _decoders;
    private readonly Action<Exception> _onDecodeError;
    private (string Data, long Sequence, double Paint, long Arrival)? _pending;
    private DecodedFrame? _latest;
    private long _publishedSequence;
    private long _nextSequence;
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

    /// <summary>Frames handed in.</summary>
    public long FramesArrived => Interlocked.Read(ref _nextSequence);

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
        bool wasEmpty;
        lock (_gate)
        {
            wasEmpty = _pending is null;
            _pending = (base64Data, sequence, paintTimestampSeconds, Stopwatch.GetTimestamp());
        }

        if (wasEmpty)
        {
            _work.Release();
        }
    }

    /// <summary>The newest decoded frame not taken yet, or null.</summary>
    public DecodedFrame? TakeLatest()
    {
        lock (_gate)
        {
            var frame = _latest;
            _latest = null;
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

            (string Data, long Sequence, double Paint, long Arrival)? job;
            lock (_gate)
            {
                job = _pending;
                _pending = null;
            }

            if (job is not { } work)
            {
                continue;
            }

            try
            {
                var encoded = Convert.FromBase64String(work.Data);
                var isJpeg = encoded is [0xFF, 0xD8, ..];
                var fast = isJpeg && TurboJpeg.IsAvailable ? TurboJpeg.DecodeRgba(encoded) : null;
                var (pixels, width, height) = fast ?? Managed(encoded);
                var frame = new DecodedFrame(pixels, width, height, work.Sequence, work.Paint, work.Arrival, Stopwatch.GetTimestamp());
                lock (_gate)
                {
                    if (_decodeMilliseconds.Count < 10_000)
                    {
                        _decodeMilliseconds.Add(Stopwatch.GetElapsedTime(frame.ArrivalTimestamp, frame.DecodedTimestamp).TotalMilliseconds);
                    }

                    if (work.Sequence > _publishedSequence)
                    {
                        _publishedSequence = work.Sequence;
                        _latest = frame;
                    }
                }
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

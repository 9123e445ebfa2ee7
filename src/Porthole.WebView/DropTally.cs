namespace Porthole.WebView;

/// <summary>
/// Counts what a bound dropped and reports each burst of drops as one warning line that says how many. A burst
/// ends once nothing has been dropped for <see cref="QuietTime"/>; one that goes on is reported every
/// <see cref="LongestBurst"/>. Safe to use from any thread.
/// </summary>
internal sealed class DropTally(string what, Action<string> warn, TimeProvider clock)
{
    /// <summary>How long without a drop ends a burst.</summary>
    public static readonly TimeSpan QuietTime = TimeSpan.FromSeconds(1);

    /// <summary>How long a burst that goes on runs before it is reported anyway.</summary>
    public static readonly TimeSpan LongestBurst = TimeSpan.FromSeconds(10);

    private readonly Lock _gate = new();
    private long _count;
    private long _bytes;
    private long _firstTimestamp;
    private long _lastTimestamp;

    /// <summary>Drops counted and not reported yet.</summary>
    public long Pending
    {
        get
        {
            lock (_gate)
            {
                return _count;
            }
        }
    }

    /// <summary>Counts one dropped item of <paramref name="bytes"/> bytes.</summary>
    public void Dropped(long bytes)
    {
        var now = clock.GetTimestamp();
        lock (_gate)
        {
            if (_count == 0)
            {
                _firstTimestamp = now;
            }

            _count++;
            _bytes += bytes;
            _lastTimestamp = now;
        }
    }

    /// <summary>Writes the warning line if a burst has ended (or gone on too long).</summary>
    public void ReportIfEnded()
    {
        var now = clock.GetTimestamp();
        long count;
        long bytes;
        lock (_gate)
        {
            if (_count == 0
                || (clock.GetElapsedTime(_lastTimestamp, now) < QuietTime && clock.GetElapsedTime(_firstTimestamp, now) < LongestBurst))
            {
                return;
            }

            (count, bytes) = (_count, _bytes);
            _count = 0;
            _bytes = 0;
        }

        warn(Line(count, bytes));
    }

    /// <summary>Writes the warning line for whatever was dropped, burst over or not.</summary>
    public void ReportNow()
    {
        long count;
        long bytes;
        lock (_gate)
        {
            if (_count == 0)
            {
                return;
            }

            (count, bytes) = (_count, _bytes);
            _count = 0;
            _bytes = 0;
        }

        warn(Line(count, bytes));
    }

    private string Line(long count, long bytes) =>
        $"Web view: dropped {count} {what}, {(bytes + 1023) / 1024} KB in all";
}

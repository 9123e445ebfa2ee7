namespace Porthole.WebView.DevTools;

/// <summary>
/// Counts what a bound dropped and reports each burst of drops as one warning line that says how many, and
/// why when the drops give reasons. A burst ends once nothing has been dropped for <see cref="QuietTime"/>; one
/// that goes on is reported every <see cref="LongestBurst"/>. Safe to use from any thread.
/// </summary>
internal sealed class DropTally(string what, Action<string> warn, TimeProvider clock)
{
    /// <summary>How long without a drop ends a burst.</summary>
    public static readonly TimeSpan QuietTime = TimeSpan.FromSeconds(1);

    /// <summary>How long a burst that goes on runs before it is reported anyway.</summary>
    public static readonly TimeSpan LongestBurst = TimeSpan.FromSeconds(10);

    private readonly Lock _gate = new();
    private readonly List<(string Reason, long Count)> _reasons = [];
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

    /// <summary>Counts one dropped item of <paramref name="bytes"/> bytes, dropped for <paramref name="reason"/> if given.</summary>
    public void Dropped(long bytes, string? reason = null) => Dropped(1, bytes, reason);

    /// <summary>Counts <paramref name="count"/> dropped items of <paramref name="bytes"/> bytes in all, dropped for <paramref name="reason"/> if given.</summary>
    public void Dropped(long count, long bytes, string? reason)
    {
        if (count <= 0)
        {
            return;
        }

        var now = clock.GetTimestamp();
        lock (_gate)
        {
            if (_count == 0)
            {
                _firstTimestamp = now;
            }

            _count += count;
            _bytes += bytes;
            _lastTimestamp = now;
            if (reason is not null)
            {
                var index = _reasons.FindIndex(r => r.Reason == reason);
                if (index < 0)
                {
                    _reasons.Add((reason, count));
                }
                else
                {
                    _reasons[index] = (reason, _reasons[index].Count + count);
                }
            }
        }
    }

    /// <summary>Writes the warning line if a burst has ended (or gone on too long).</summary>
    public void ReportIfEnded()
    {
        var now = clock.GetTimestamp();
        string line;
        lock (_gate)
        {
            if (_count == 0
                || (clock.GetElapsedTime(_lastTimestamp, now) < QuietTime && clock.GetElapsedTime(_firstTimestamp, now) < LongestBurst))
            {
                return;
            }

            line = TakeLine();
        }

        warn(line);
    }

    /// <summary>Writes the warning line for whatever was dropped, burst over or not.</summary>
    public void ReportNow()
    {
        string line;
        lock (_gate)
        {
            if (_count == 0)
            {
                return;
            }

            line = TakeLine();
        }

        warn(line);
    }

    private string TakeLine()
    {
        var reasons = _reasons.Count == 0 ? string.Empty : $" ({string.Join(", ", _reasons.Select(r => $"{r.Count} {r.Reason}"))})";
        var line = $"Web view: dropped {_count} {what}, {(_bytes + 1023) / 1024} KB in all{reasons}";
        _count = 0;
        _bytes = 0;
        _reasons.Clear();
        return line;
    }
}

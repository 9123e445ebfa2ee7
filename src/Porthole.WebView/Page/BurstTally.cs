using Porthole.WebView.DevTools;

namespace Porthole.WebView.Page;

/// <summary>
/// Counts what the page was refused in bursts, so that a page that keeps asking gives few lines: the first of a
/// burst is the caller's to report in full, and the rest are one line that says how many, once nothing more has
/// come for <see cref="DropTally.QuietTime"/> (or every <see cref="DropTally.LongestBurst"/> while it goes on).
/// Safe to use from any thread.
/// </summary>
internal sealed class BurstTally(Func<long, string> line, Action<string> report, TimeProvider clock)
{
    private readonly Lock _gate = new();
    private bool _inBurst;
    private long _more;
    private long _firstTimestamp;
    private long _lastTimestamp;

    /// <summary>Counts one refusal; true when it starts a burst, and the caller reports it in full.</summary>
    public bool Count()
    {
        var now = clock.GetTimestamp();
        lock (_gate)
        {
            _lastTimestamp = now;
            if (!_inBurst)
            {
                (_inBurst, _firstTimestamp) = (true, now);
                return true;
            }

            _more++;
            return false;
        }
    }

    /// <summary>Writes the line for the rest of a burst that has ended (or gone on too long).</summary>
    public void ReportIfEnded()
    {
        var now = clock.GetTimestamp();
        long more;
        lock (_gate)
        {
            if (!_inBurst)
            {
                return;
            }

            var quiet = clock.GetElapsedTime(_lastTimestamp, now) >= DropTally.QuietTime;
            if (!quiet && clock.GetElapsedTime(_firstTimestamp, now) < DropTally.LongestBurst)
            {
                return;
            }

            more = _more;
            _more = 0;
            _firstTimestamp = now;
            _inBurst = !quiet;
        }

        if (more > 0)
        {
            report(line(more));
        }
    }
}

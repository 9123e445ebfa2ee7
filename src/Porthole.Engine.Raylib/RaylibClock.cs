using System.Diagnostics;
using static Raylib_cs.Raylib;

namespace Porthole.Engine.Raylib;

/// <summary>
/// The backend's clock: Raylib's <c>GetTime</c> while the window is open. Before the window opens it reads 0;
/// after it closes it carries on from the last reading with the stopwatch, so it never goes back.
/// </summary>
public sealed class RaylibClock : IClock
{
    private readonly Lock _gate = new();
    private bool _running;
    private double _offset;
    private double _last;
    private long _stoppedAt;

    /// <inheritdoc />
    public double NowSeconds
    {
        get
        {
            lock (_gate)
            {
                if (_running)
                {
                    _last = Math.Max(_last, GetTime() + _offset);
                    return _last;
                }

                return _stoppedAt == 0 ? _last : _last + Stopwatch.GetElapsedTime(_stoppedAt).TotalSeconds;
            }
        }
    }

    /// <summary>Switches to Raylib's time; call right after the window opened.</summary>
    internal void Start()
    {
        lock (_gate)
        {
            var now = _stoppedAt == 0 ? _last : _last + Stopwatch.GetElapsedTime(_stoppedAt).TotalSeconds;
            _offset = now - GetTime();
            _last = now;
            _running = true;
        }
    }

    /// <summary>Switches to the stopwatch; call right before the window closes.</summary>
    internal void Stop()
    {
        lock (_gate)
        {
            if (!_running)
            {
                return;
            }

            _last = Math.Max(_last, GetTime() + _offset);
            _stoppedAt = Stopwatch.GetTimestamp();
            _running = false;
        }
    }
}

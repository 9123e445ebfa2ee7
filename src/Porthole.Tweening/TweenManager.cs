using System.Runtime.InteropServices;
using Porthole.Engine;

namespace Porthole.Tweening;

/// <summary>
/// Ticks every running tween once per frame step, with the step's scaled or unscaled delta. Tweens created
/// during a frame step are first ticked in the next one. Finished tweens are dropped from its list in place; the
/// tick allocates nothing. A getter or setter that throws is logged and stops its own tween only. Main thread only.
/// </summary>
public sealed class TweenManager : SingletonComponent<TweenManager>
{
    private readonly List<Tween> _running = [];
    private readonly List<Tween> _added = [];
    private bool _ticking;

    /// <summary>Number of tweens that are delayed or playing.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var tween in _running)
            {
                count += tween.IsActive ? 1 : 0;
            }

            foreach (var tween in _added)
            {
                count += tween.IsActive ? 1 : 0;
            }

            return count;
        }
    }

    /// <summary>
    /// Stops every active tween whose target is <paramref name="target"/> (by reference); see
    /// <see cref="Tween.Kill(bool)"/> for <paramref name="complete"/>. Tweens created by the callbacks this fires
    /// are left alone. Returns how many tweens were stopped.
    /// </summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return HasInstance ? Instance.KillWhere(target, complete) : 0;
    }

    /// <summary>Stops every active tween; see <see cref="Tween.Kill(bool)"/>. Returns how many were stopped.</summary>
    public static int KillAll(bool complete = false) => HasInstance ? Instance.KillWhere(null, complete) : 0;

    internal void Add(Tween tween)
    {
        var engine = GameObject.Engine;
        tween.Attach(this);
        tween.EligibleFrame = engine.IsInFrame ? engine.Time.FrameCount + 1 : engine.Time.FrameCount;
        _added.Add(tween);
        tween.BeginNow();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var time = GameObject.Engine.Time;
        Admit(time.FrameCount);
        var scaled = time.DeltaSeconds;
        var unscaled = time.UnscaledDeltaSeconds;

        // Callbacks may kill tweens (a state change) or create them (into _added), never resize this list.
        _ticking = true;
        var tweens = CollectionsMarshal.AsSpan(_running);
        var kept = 0;
        try
        {
            for (var i = 0; i < tweens.Length; i++)
            {
                var tween = tweens[i];
                if (tween.IsActive)
                {
                    try
                    {
                        tween.Advance(scaled, unscaled);
                    }
#pragma warning disable CA1031 // A failing getter or setter is logged and stops only its own tween.
                    catch (Exception ex)
#pragma warning restore CA1031
                    {
                        GameObject.Engine.Log.Exception(ex, "Tween getter or setter failed");
                        tween.Fail();
                    }
                }

                if (tween.IsActive)
                {
                    tweens[kept++] = tween;
                }
            }
        }
        finally
        {
            _ticking = false;
            _running.RemoveRange(kept, tweens.Length - kept);
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        KillWhere(null, complete: false);
        if (!_ticking)
        {
            _running.Clear();
        }

        _added.Clear();
    }

    private void Admit(long frame)
    {
        if (_added.Count == 0)
        {
            return;
        }

        var waiting = 0;
        for (var i = 0; i < _added.Count; i++)
        {
            var tween = _added[i];
            if (!tween.IsActive)
            {
                continue;
            }

            if (tween.EligibleFrame <= frame)
            {
                _running.Add(tween);
            }
            else
            {
                _added[waiting++] = tween;
            }
        }

        _added.RemoveRange(waiting, _added.Count - waiting);
    }

    private int KillWhere(object? target, bool complete)
    {
        // Counts taken first: tweens created by completion callbacks are not stopped.
        var running = _running.Count;
        var added = _added.Count;
        return KillIn(_running, running, target, complete) + KillIn(_added, added, target, complete);
    }

    private static int KillIn(List<Tween> tweens, int count, object? target, bool complete)
    {
        var stopped = 0;
        for (var i = 0; i < count && i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (tween.IsActive && (target is null || ReferenceEquals(tween.Target, target)))
            {
                tween.Kill(complete);
                stopped++;
            }
        }

        return stopped;
    }
}

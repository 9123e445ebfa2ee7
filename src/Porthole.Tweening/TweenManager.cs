using System.Runtime.InteropServices;
using Porthole.Engine;

namespace Porthole.Tweening;

/// <summary>
/// One engine's tween ticker, run by the engine in every frame step: advances every running tween to the step's
/// time. Tweens created during a frame step are first ticked in the next one. Finished tweens are dropped from its
/// list in place; the tick allocates nothing. Reach it as <c>engine.Tweens()</c>. Main thread only.
/// </summary>
public sealed class TweenManager : IFrameService
{
    private readonly GameEngine _engine;
    private readonly List<Tween> _running = [];
    private readonly List<Tween> _added = [];
    private bool _ticking;

    internal TweenManager(GameEngine engine) => _engine = engine;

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
    /// Stops every active tween of the current engine whose target is <paramref name="target"/> (by reference);
    /// see <see cref="Tween.Kill(bool)"/> for <paramref name="complete"/>. Tweens created by the callbacks this fires
    /// are left alone. Returns how many tweens were stopped.
    /// </summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Current?.KillWhere(target, complete) ?? 0;
    }

    /// <summary>Stops every active tween of the current engine; see <see cref="Tween.Kill(bool)"/>. Returns how many were stopped.</summary>
    public static int KillAll(bool complete = false) => Current?.KillWhere(null, complete) ?? 0;

    // The current engine's ticker, if it has one: killing tweens never creates it.
    private static TweenManager? Current =>
#pragma warning disable RS0030 // The static kills act in the running engine.
        GameEngine.CurrentOrNull?.FrameServices.Find<TweenManager>();
#pragma warning restore RS0030

    /// <inheritdoc />
    double IFrameService.SecondsUntilWork() => _added.Count > 0 || ActiveCount > 0 ? 0 : double.PositiveInfinity;

    internal void Add(Tween tween)
    {
        tween.Attach(_engine);
        tween.EligibleFrame = _engine.IsInFrame ? _engine.Time.FrameCount + 1 : _engine.Time.FrameCount;
        _added.Add(tween);
        tween.BeginNow();
    }

    /// <inheritdoc />
    void IFrameService.RunFrame()
    {
        var time = _engine.Time;
        Admit(time.FrameCount);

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
                    tween.Advance(time);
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
    void IFrameService.Stop()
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

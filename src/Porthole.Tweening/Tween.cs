using System.Numerics;
using Porthole.Engine;

namespace Porthole.Tweening;

/// <summary>
/// One running animation and its handle: created by <see cref="To(Func{float}, Action{float}, float, float)"/> and
/// its overloads (or the shortcuts in <see cref="TweenExtensions"/>), configured fluently, ticked by the
/// <see cref="TweenManager"/> in its frame step. Main thread only.
/// </summary>
/// <remarks>
/// <para>Life: a tween starts when its delay has passed; without a delay it starts as it is created. Starting
/// reads the start value from the getter, once. From the next frame step on (a tween created during a frame step
/// also waits for the next one) it writes the eased value each step, computed from the engine's time since the
/// tween was created, so it reaches its end exactly when the frames' time does. On its last step it writes its
/// exact end value and completes: <see cref="OnComplete"/>, then <see cref="OnKill"/>. A getter or setter that
/// throws, wherever it runs, is logged and stops its own tween without completion.</para>
/// <para>Zero duration: the end value is written as the tween starts, so at once on creation when there is no
/// delay, in the step where the delay passes otherwise. Loops do not apply to it. It completes (fires its
/// callbacks) in its first frame step, so callbacks attached in the same chain still run. Setting a delay on such a
/// tween right after creating it writes back the start value it had read, and the end value follows after the delay.</para>
/// </remarks>
public abstract class Tween
{
    /// <summary>The ease of a tween that has not been given one.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private GameEngine? _engine;
    private Func<float, float>? _curve;
    private object? _target;
    private EngineObject? _lifeTarget;
    private Action? _onComplete;
    private Action? _onUpdate;
    private Action? _onKill;
    private TimeSpan _createdScaled;
    private TimeSpan _createdUnscaled;
    private bool _ticked;

    private protected Tween(float duration)
    {
        if (!float.IsFinite(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A duration must be zero or more seconds.");
        }

        Duration = duration;
    }

    /// <summary>Seconds one cycle takes.</summary>
    public float Duration { get; }

    /// <summary>Seconds waited before the tween starts.</summary>
    public float Delay { get; private set; }

    /// <summary>The ease in use; ignored while a custom curve is set.</summary>
    public Ease Ease { get; private set; } = DefaultEase;

    /// <summary>How many cycles the tween plays, or null when it loops without end.</summary>
    public int? LoopCount { get; private set; } = 1;

    /// <summary>How cycles after the first play.</summary>
    public LoopType LoopType { get; private set; }

    /// <summary>True when the tween counts unscaled time and so keeps running at a time scale of 0.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>The object the tween belongs to, for <see cref="TweenManager.Kill(object, bool)"/>; null for none.</summary>
    public object? Target => _target;

    /// <summary>Where the tween stands.</summary>
    public TweenState State { get; private set; } = TweenState.Playing;

    /// <summary>True while the tween is delayed or playing.</summary>
    public bool IsActive => State is TweenState.Delayed or TweenState.Playing;

    internal long EligibleFrame { get; set; }

    /// <summary>Tweens a float from its current value to <paramref name="endValue"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Start(new ValueTween<float, FloatBlend>(getter, setter, endValue, duration));

    /// <summary>
    /// Tweens an int: the value is interpolated in floating point and rounded to the nearest int, halves away
    /// from zero (2.5 writes 3, −2.5 writes −3), and the setter is called every step, repeated values included.
    /// </summary>
    public static Tween To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Start(new ValueTween<int, IntBlend>(getter, setter, endValue, duration));

    /// <summary>Tweens a 2D vector component-wise.</summary>
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Start(new ValueTween<Vector2, Vector2Blend>(getter, setter, endValue, duration));

    /// <summary>Tweens a 3D vector component-wise.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Start(new ValueTween<Vector3, Vector3Blend>(getter, setter, endValue, duration));

    /// <summary>Tweens a colour channel by channel, alpha included.</summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Start(new ValueTween<Color, ColorBlend>(getter, setter, endValue, duration));

    /// <summary>Sets the ease (the default is <see cref="DefaultEase"/>) and drops any custom curve.</summary>
    public Tween SetEase(Ease ease)
    {
        if (!Enum.IsDefined(ease))
        {
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }

        Ease = ease;
        _curve = null;
        return this;
    }

    /// <summary>Sets a custom easing curve from progress 0..1 to blend; it should map 0 to 0 and 1 to 1.</summary>
    public Tween SetEase(Func<float, float> curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        _curve = curve;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; set it before the tween's first frame step.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be zero or more seconds.");
        }

        if (!IsActive)
        {
            return this;
        }

        if (_ticked)
        {
            throw new InvalidOperationException("Set a tween's delay before its first frame step.");
        }

        Delay = seconds;
        if (seconds > 0f && State == TweenState.Playing)
        {
            // Started on creation: go back to waiting; a zero-length tween takes back the end value it wrote.
            State = TweenState.Delayed;
            if (Duration == 0f)
            {
                Guard(WriteStart, "setter");
            }
        }
        else if (seconds == 0f && State == TweenState.Delayed)
        {
            BeginNow();
        }

        return this;
    }

    /// <summary>Plays <paramref name="count"/> cycles in all (1, the default, plays once).</summary>
    public Tween SetLoops(int count, LoopType loopType = LoopType.Restart)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        LoopCount = count;
        LoopType = loopType;
        return this;
    }

    /// <summary>Loops without end; the tween then stops only when killed or when its target is destroyed.</summary>
    public Tween SetLoopsForever(LoopType loopType = LoopType.Restart)
    {
        LoopCount = null;
        LoopType = loopType;
        return this;
    }

    /// <summary>
    /// Sets the object the tween belongs to (matched by reference). A component or scene object target also
    /// bounds the tween's life: once it is destroyed the tween stops without completing.
    /// </summary>
    public Tween SetTarget(object? target)
    {
        _target = target;
        _lifeTarget = target as EngineObject;
        return this;
    }

    /// <summary>Counts unscaled time when <paramref name="unscaled"/> is true, scaled time (the default) otherwise.</summary>
    public Tween SetUpdate(bool unscaled)
    {
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> once when the tween completes; replaces an earlier one.</summary>
    public Tween OnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> after each value the tween writes in a frame step; replaces an earlier one.</summary>
    public Tween OnUpdate(Action? callback)
    {
        _onUpdate = callback;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> once when the tween stops for any reason, after completion; replaces an earlier one.</summary>
    public Tween OnKill(Action? callback)
    {
        _onKill = callback;
        return this;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to the value it would have at its end
    /// (an endless one to its end value) and fires its completion; without, the value stays where it is and
    /// no completion fires. Does nothing on a tween that has already stopped.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (!complete || IsTargetDestroyed)
        {
            Finish(TweenState.Killed);
            return;
        }

        if (State == TweenState.Delayed)
        {
            State = TweenState.Playing;
            if (!Guard(ReadStart, "getter"))
            {
                return;
            }
        }

        if (Guard(WriteFinal, "setter"))
        {
            Finish(TweenState.Completed);
        }
    }

    /// <summary>Binds the tween to <paramref name="engine"/>: its time counts from now, its failures go to that engine's log.</summary>
    internal void Attach(GameEngine engine)
    {
        _engine = engine;
        _createdScaled = engine.Time.Now(TimeMode.Scaled);
        _createdUnscaled = engine.Time.Now(TimeMode.Unscaled);
    }

    /// <summary>Starts the tween at once when it has no delay (always the case right after creation).</summary>
    internal void BeginNow()
    {
        State = TweenState.Playing;
        if (Guard(ReadStart, "getter") && Duration == 0f)
        {
            Guard(WriteFinal, "setter");
        }
    }

    /// <summary>One frame step at <paramref name="time"/>; the ticker calls it only while the tween is active.</summary>
    internal void Advance(EngineTime time)
    {
        if (IsTargetDestroyed)
        {
            Finish(TweenState.Killed);
            return;
        }

        _ticked = true;
        var mode = IsUnscaled ? TimeMode.Unscaled : TimeMode.Scaled;
        var created = IsUnscaled ? _createdUnscaled : _createdScaled;
        var delay = EngineTime.ToSpan(Delay);
        bool finished;
        var step = "getter";
        try
        {
            if (State == TweenState.Delayed)
            {
                if (!time.HasReached(EngineTime.Add(created, delay), mode))
                {
                    return;
                }

                State = TweenState.Playing;
                ReadStart();
                if (Duration == 0f)
                {
                    step = "setter";
                    WriteFinal();
                }
            }

            if (Duration == 0f)
            {
                Finish(TweenState.Completed);
                return;
            }

            // The time since the delay ended: what is left over in the step the delay passes counts toward the
            // first cycle. A cycle is at least one tick long.
            step = "setter";
            var played = (time.Now(mode) - created - delay).Ticks;
            var cycle = Math.Max(1, EngineTime.ToSpan(Duration).Ticks);
            if (LoopCount is { } loops)
            {
                // played / loops >= cycle, in whole ticks, is played >= cycle * loops without its overflow.
                finished = played / loops >= cycle;
                if (finished)
                {
                    WriteFinal();
                }
                else
                {
                    WriteAt(played, cycle);
                }
            }
            else
            {
                finished = false;
                // Only the place in a pair of cycles matters: two whole cycles keep a yoyo's direction.
                var pair = cycle > long.MaxValue / 2 ? long.MaxValue : 2 * cycle;
                WriteAt(played % pair, cycle);
            }
        }
#pragma warning disable CA1031 // A failing getter or setter is logged and stops only its own tween.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Failed(ex, step);
            return;
        }

        if (_onUpdate is { } onUpdate)
        {
            InvokeCallback(onUpdate, "update");
            if (State != TweenState.Playing)
            {
                return; // killed by its own callback
            }
        }

        if (finished)
        {
            Finish(TweenState.Completed);
        }
    }

    /// <summary>Reads the start value from the getter.</summary>
    private protected abstract void ReadStart();

    /// <summary>Writes the value at blend <paramref name="blend"/> (0 is the start value, 1 the end value).</summary>
    private protected abstract void Write(float blend);

    /// <summary>Writes the start value back.</summary>
    private protected abstract void WriteStart();

    private bool IsTargetDestroyed => _lifeTarget is { IsDestroyed: true };

    private float Shape(float progress) => _curve is { } curve ? curve(progress) : Easing.Evaluate(Ease, progress);

    private void WriteAt(long playedTicks, long cycleTicks)
    {
        var cycles = (double)playedTicks / cycleTicks;
        var whole = Math.Floor(cycles);
        var progress = (float)(cycles - whole);
        if (LoopType == LoopType.Yoyo && ((long)whole & 1) != 0)
        {
            progress = 1f - progress;
        }

        Write(Shape(progress));
    }

    private void WriteFinal()
    {
        // A yoyo whose last cycle runs backward ends on its start value.
        var backward = Duration > 0f && LoopType == LoopType.Yoyo && LoopCount is { } loops && loops % 2 == 0;
        Write(Shape(backward ? 0f : 1f));
    }

    private void Finish(TweenState state)
    {
        State = state;
        if (state == TweenState.Completed && _onComplete is { } onComplete)
        {
            InvokeCallback(onComplete, "completion");
        }

        if (_onKill is { } onKill)
        {
            InvokeCallback(onKill, "kill");
        }

        _onComplete = null;
        _onUpdate = null;
        _onKill = null;
    }

    private bool Guard(Action step, string what)
    {
        try
        {
            step();
            return true;
        }
#pragma warning disable CA1031 // A failing getter or setter is logged and stops only its own tween.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Failed(ex, what);
            return false;
        }
    }

    /// <summary>The one way a getter or setter failure ends a tween: logged, then stopped without completion.</summary>
    private void Failed(Exception ex, string step)
    {
        Log(ex, $"Tween {step} failed");
        Finish(TweenState.Killed);
    }

    private void InvokeCallback(Action callback, string what)
    {
        try
        {
            callback();
        }
#pragma warning disable CA1031 // A failing callback is logged; other tweens and callbacks go on.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log(ex, $"Tween {what} callback failed");
        }
    }

    private void Log(Exception ex, string context) => _engine?.Log.Exception(ex, context);

    private static Tween Start(Tween tween)
    {
#pragma warning disable RS0030 // The static tween starters act in the running engine.
        GameEngine.Current.Tweens().Add(tween);
#pragma warning restore RS0030
        return tween;
    }
}

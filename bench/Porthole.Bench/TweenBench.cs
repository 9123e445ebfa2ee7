using BenchmarkDotNet.Attributes;
using Porthole.Engine;
using Porthole.Tweening;

namespace Porthole.Bench;

/// <summary>
/// One frame step of an engine whose only work is 10,000 running float tweens (linear, endless yoyo, each
/// writing through its setter into an array), against the floor of the same work: 10,000 linear lerps in a
/// plain loop over arrays.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private const int Count = 10_000;
    private const double FrameSeconds = 1.0 / 60;

    private readonly ManualClock _clock = new();
    private GameEngine _engine = null!;
    private float[] _tweened = null!;
    private float[] _start = null!;
    private float[] _end = null!;
    private float[] _lerped = null!;
    private double _lerpTime;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(_clock);
        _tweened = new float[Count];
        _start = new float[Count];
        _end = new float[Count];
        _lerped = new float[Count];
        for (var i = 0; i < Count; i++)
        {
            var k = i;
            _end[i] = i + 1;
            Tween.To(() => _tweened[k], v => _tweened[k] = v, i + 1, 1f).SetEase(Ease.Linear).SetLoopsForever(LoopType.Yoyo);
        }

        _engine.Step(); // the manager's first run admits the tweens
        if (_engine.Tweens().ActiveCount != Count)
        {
            throw new InvalidOperationException("The tweens did not start.");
        }
    }

    [Benchmark(Baseline = true, Description = "10,000 linear lerps over arrays (floor)")]
    public void PlainLerps()
    {
        _lerpTime = (_lerpTime + FrameSeconds) % 1.0;
        var t = (float)_lerpTime;
        var start = _start;
        var end = _end;
        var lerped = _lerped;
        for (var i = 0; i < lerped.Length; i++)
        {
            lerped[i] = (start[i] * (1f - t)) + (end[i] * t);
        }
    }

    [Benchmark(Description = "frame step, tween manager with 10,000 float tweens")]
    public void TweenManagerStep()
    {
        _clock.Advance(FrameSeconds);
        _engine.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();
}

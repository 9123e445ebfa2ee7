using BenchmarkDotNet.Attributes;
using Porthole.Engine;

namespace Porthole.Bench;

/// <summary>
/// One frame step of a tree of 2,000 scene objects with 3 components each, against the floor of the same
/// work: 6,000 virtual calls over a flat array.
/// </summary>
[MemoryDiagnoser]
public class FrameStepBench
{
    private const int Objects = 2000;
    private const int ComponentsPerObject = 3;

    private readonly ManualClock _clock = new();
    private GameEngine _engine = null!;
    private Ticker[] _flat = null!;

    public class Ticker : Component
    {
        public int Ticks;

        protected override void Update() => Ticks++;

        public void Tick() => Ticks++;
    }

    public class TickerB : Ticker;

    public class TickerC : Ticker;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(_clock);
        var flat = new List<Ticker>();
        // A tree: 20 roots, each with 99 descendants in chains of depth up to 4.
        Transform? parent = null;
        for (var i = 0; i < Objects; i++)
        {
            var go = new GameObject($"node{i}");
            if (i % 100 != 0 && parent is not null)
            {
                go.Transform.SetParent(i % 4 == 0 ? parent.Root : parent, worldPositionStays: false);
            }

            parent = go.Transform;
            flat.Add(go.AddComponent<Ticker>());
            flat.Add(go.AddComponent<TickerB>());
            flat.Add(go.AddComponent<TickerC>());
        }

        _flat = [.. flat];
        _engine.Step(); // first runs
    }

    [Benchmark(Baseline = true, Description = "6,000 virtual calls (floor)")]
    public void FlatVirtualCalls()
    {
        var flat = _flat;
        for (var i = 0; i < flat.Length; i++)
        {
            flat[i].Tick();
        }
    }

    [Benchmark(Description = "engine frame step, 2,000 objects x 3 components")]
    public void EngineFrameStep()
    {
        _clock.Advance(1.0 / 60);
        _engine.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    internal int ComponentCount => Objects * ComponentsPerObject;
}

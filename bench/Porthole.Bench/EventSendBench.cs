/*
 * Measures what TypeEventSystem adds to a call: Setup registers each handler there and stores the
 * same delegate in an array, so both benchmarks run identical handler bodies and differ only in
 * dispatch.
 */
using BenchmarkDotNet.Attributes;
using Porthole.Framework;

namespace Porthole.Bench;

/// <summary>A typed event sent to 10 handlers, against calling the same 10 delegates directly.</summary>
[MemoryDiagnoser]
public class EventSendBench
{
    private const int Handlers = 10;

    private readonly TypeEventSystem _events = new();
    private readonly Action<Scored>[] _direct = new Action<Scored>[Handlers];
    private int _sum;

    public readonly record struct Scored(int Points);

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < Handlers; i++)
        {
            Action<Scored> handler = e => _sum += e.Points;
            _direct[i] = handler;
            _events.Register(handler);
        }
    }

    [Benchmark(Baseline = true, Description = "10 direct delegate calls")]
    public int DirectCalls()
    {
        var e = new Scored(1);
        var direct = _direct;
        for (var i = 0; i < direct.Length; i++)
        {
            direct[i](e);
        }

        // Returning the sum keeps the handlers' work observable. It is not reset between calls;
        // each call adds 10 handlers x 1 point.
        return _sum;
    }

    [Benchmark(Description = "typed event to 10 handlers")]
    public int TypedEvent()
    {
        _events.Send(new Scored(1));
        return _sum;
    }
}

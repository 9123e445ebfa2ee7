using Porthole.TestSupport;
namespace Porthole.Engine.Tests;

public sealed class EngineTimeTests
{
    // Each row is one frame: the clock advance before the step, the time scale during it, then the expected
    // delta, unscaled delta, total scaled time and total unscaled time after it. The first step has no
    // previous step, so its deltas are zero. Scaled delta = unscaled delta * time scale; totals add them up.
    // Every number is an exact binary fraction, so equality is exact.
    [Fact]
    public void Frame_times_come_from_the_clock_and_the_time_scale()
    {
        var clock = new ManualClock(100);
        var engine = new GameEngine(clock);
        (double Advance, double Scale, double Delta, double Unscaled, double Time, double UnscaledTime)[] frames =
        [
            (0.5, 1, 0, 0, 0, 0),
            (0.25, 1, 0.25, 0.25, 0.25, 0.25),
            (0.5, 2, 1, 0.5, 1.25, 0.75),
            (0.5, 0, 0, 0.5, 1.25, 1.25),
            (0.25, 0, 0, 0.25, 1.25, 1.5),
            (0.125, 0.5, 0.0625, 0.125, 1.3125, 1.625),
        ];

        var elapsed = 0.0;
        for (var i = 0; i < frames.Length; i++)
        {
            var f = frames[i];
            clock.Advance(f.Advance);
            elapsed += f.Advance;
            engine.Time.TimeScale = f.Scale;
            engine.Step();

            var t = engine.Time;
            Assert.Equal(
                (f.Delta, f.Unscaled, f.Time, f.UnscaledTime, i + 1L, elapsed),
                (t.DeltaSeconds, t.UnscaledDeltaSeconds, t.TimeSeconds, t.UnscaledTimeSeconds, t.FrameCount, t.RealtimeSinceStartupSeconds));
        }
    }

    [Fact]
    public void Realtime_reads_the_clock_live_between_steps()
    {
        var clock = new ManualClock(10);
        var engine = new GameEngine(clock);
        engine.Step();

        clock.Advance(2);

        Assert.Equal(2, engine.Time.RealtimeSinceStartupSeconds);
        Assert.Equal(0, engine.Time.UnscaledTimeSeconds);
        Assert.Equal(1, engine.Time.FrameCount);
    }

    [Fact]
    public void A_component_sees_the_frame_count_of_the_frames_completed_before_it()
    {
        var clock = new ManualClock();
        var engine = new GameEngine(clock);
        var seen = new List<long>();
        new GameObject("A").AddComponent<Probe>().OnUpdate = _ => seen.Add(engine.Time.FrameCount);

        for (var i = 0; i < 3; i++)
        {
            clock.Advance(0.5);
            engine.Step();
        }

        Assert.Equal([0L, 1L, 2L], seen);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(double.NaN)]
    public void A_negative_or_undefined_time_scale_is_rejected(double scale)
    {
        var engine = new GameEngine(new ManualClock());

        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Time.TimeScale = scale);
        Assert.Equal(1, engine.Time.TimeScale);
    }
}

namespace Porthole.Engine.Tests;

/// <summary>The engine's one notion of "time reached": moments in whole ticks, compared with the frames' time.</summary>
public sealed class TimeReachedTests
{
    [Fact]
    public void Ten_frames_of_a_tenth_reach_one_second_exactly_where_summed_seconds_fall_short()
    {
        var clock = new ManualClock();
        var engine = new GameEngine(clock);
        engine.Step();
        var due = engine.Time.After(1.0, TimeMode.Scaled);
        var summed = 0.0;
        var reachedAt = 0;
        for (var frame = 1; frame <= 10 && reachedAt == 0; frame++)
        {
            clock.Advance(0.1);
            summed += 0.1;
            engine.Step();
            reachedAt = engine.Time.HasReached(due, TimeMode.Scaled) ? frame : 0;
        }

        Assert.True(summed < 1.0); // the fault tolerances used to paper over
        Assert.Equal(10, reachedAt);
        Assert.Equal(TimeSpan.FromSeconds(1), engine.Time.Now(TimeMode.Scaled));
    }

    [Fact]
    public void Scaled_and_real_time_are_kept_apart_and_a_paused_scale_stands_scaled_time_still()
    {
        var clock = new ManualClock();
        var engine = new GameEngine(clock);
        engine.Step();
        var scaledDue = engine.Time.After(0.5, TimeMode.Scaled);
        var realDue = engine.Time.After(0.5, TimeMode.Unscaled);

        engine.Time.TimeScale = 0;
        clock.Advance(1);
        engine.Step();

        Assert.Equal((false, true), (engine.Time.HasReached(scaledDue, TimeMode.Scaled), engine.Time.HasReached(realDue, TimeMode.Unscaled)));
    }

    [Theory]
    // Seconds to ticks of 100 ns, rounded to the nearest; beyond what a time span holds is its largest value.
    [InlineData(0.0, 0L)]
    [InlineData(0.3, 3_000_000L)]
    [InlineData(0.30000001192092896, 3_000_000L)] // 0.3f, a duration as a float gives it
    [InlineData(0.00000004, 0L)]
    [InlineData(0.00000006, 1L)]
    [InlineData(double.PositiveInfinity, long.MaxValue)]
    [InlineData(1e300, long.MaxValue)]
    public void Seconds_become_whole_ticks(double seconds, long ticks) =>
        Assert.Equal(ticks, EngineTime.ToSpan(seconds).Ticks);

    [Fact]
    public void An_endless_delay_is_a_moment_never_reached_and_a_negative_one_is_refused()
    {
        var engine = new GameEngine(new ManualClock());
        engine.Step();

        Assert.Equal(TimeSpan.MaxValue, engine.Time.After(double.PositiveInfinity, TimeMode.Scaled));
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Time.After(-1, TimeMode.Scaled));
    }
}

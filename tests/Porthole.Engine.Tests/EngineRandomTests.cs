/*
 * Checks that the engine's random source repeats for a seed and that its ranges keep their bounds.
 * Sequences are compared between two engines, and ranges are sampled 2000 times from a fixed seed,
 * so a run gives the same result every time.
 */
namespace Porthole.Engine.Tests;

public sealed class EngineRandomTests
{
    private readonly EngineRandom _random = new GameEngine(new ManualClock()).Random;

    [Theory]
    [InlineData(0)]
    [InlineData(42)]
    [InlineData(-7)]
    public void The_same_seed_gives_the_same_sequence(int seed)
    {
        var other = new GameEngine(new ManualClock()).Random;
        _random.InitState(seed);
        other.InitState(seed);

        var first = Enumerable.Range(0, 100).Select(_ => _random.NextUInt()).ToArray();
        var second = Enumerable.Range(0, 100).Select(_ => other.NextUInt()).ToArray();

        Assert.Equal(first, second);
        // A few chance repeats are allowed; a generator stuck on one value or a short cycle would
        // fail.
        Assert.True(first.Distinct().Count() > 90, "the sequence should not repeat itself");
        other.InitState(seed + 1);
        Assert.NotEqual(first, Enumerable.Range(0, 100).Select(_ => other.NextUInt()).ToArray());
    }

    [Theory]
    [InlineData(-3, 4)]
    [InlineData(0, 1)]
    [InlineData(10, 12)]
    public void Integer_range_stays_in_bounds_and_reaches_every_value(int min, int maxExclusive)
    {
        _random.InitState(1);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = _random.Range(min, maxExclusive);
            Assert.InRange(v, min, maxExclusive - 1);
            seen.Add(v);
        }

        // With all draws in bounds, the count of distinct values proves full coverage: -3 to 4
        // gives 4 - (-3) = 7 values, -3 to 3.
        Assert.Equal(maxExclusive - min, seen.Count);
    }

    /// <summary>
    /// Covers equal and reversed bounds: both (5, 5) and (5, 2) return 5 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void Integer_range_that_is_empty_gives_the_minimum(int min, int maxExclusive) =>
        Assert.Equal(min, _random.Range(min, maxExclusive));

    [Fact]
    public void Full_integer_range_and_float_range_stay_in_bounds()
    {
        _random.InitState(3);
        for (var i = 0; i < 2000; i++)
        {
            // The width of this range, 2^32 - 1, does not fit in an int, so it catches overflow in
            // the range arithmetic.
            Assert.InRange(_random.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
            Assert.InRange(_random.Range(-2.5f, 1.5f), -2.5f, 1.5f);
            Assert.InRange(_random.Value, 0f, 1f);
        }
    }
}

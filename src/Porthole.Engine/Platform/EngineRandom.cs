namespace Porthole.Engine;

/// <summary>The engine's pseudo-random generator (xorshift128), reproducible from an explicit seed.</summary>
public sealed class EngineRandom
{
    private uint _x, _y, _z, _w;

    internal EngineRandom() => InitState(Environment.TickCount);

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void InitState(int seed)
    {
        // Spread the seed over the four words the way a linear congruential step does.
        _x = unchecked((uint)seed);
        _y = unchecked((_x * 1812433253u) + 1);
        _z = unchecked((_y * 1812433253u) + 1);
        _w = unchecked((_z * 1812433253u) + 1);
        if ((_x | _y | _z | _w) == 0)
        {
            _w = 1;
        }
    }

    /// <summary>The next raw 32-bit value.</summary>
    public uint NextUInt()
    {
        var t = _x ^ (_x << 11);
        _x = _y;
        _y = _z;
        _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        var span = (uint)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (NextUInt() % span));
    }

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);
}

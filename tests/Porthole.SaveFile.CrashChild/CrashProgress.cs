namespace Porthole.SaveFile.CrashChild;

/// <summary>What the crash child saves: a counter and a padding whose length is fixed by the counter.</summary>
/// <param name="Counter">Number of the save.</param>
/// <param name="Padding">Filler that makes writes long enough to be caught half-way.</param>
public sealed record CrashProgress(long Counter, string Padding)
{
    /// <summary>The padding that belongs to <paramref name="counter"/>.</summary>
    public static string PaddingFor(long counter) => new((char)('a' + (counter % 26)), (int)(counter * 7919 % 40_000));
}

using System.Globalization;

namespace Porthole.Bench;

/// <summary>What the bench commands share for their figures: medians, invariant texts and verdicts.</summary>
internal static class BenchFigures
{
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

    public static string Verdict(bool met) => met ? "met" : "MISSED";

    public static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}

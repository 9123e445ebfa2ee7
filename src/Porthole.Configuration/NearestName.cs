namespace Porthole.Configuration;

/// <summary>Finds the known name a mistyped one most likely meant, for "did you mean" hints.</summary>
internal static class NearestName
{
    /// <summary>
    /// The candidate closest to <paramref name="name"/> by edit distance (ignoring case, a swap of two neighbours
    /// counting as one edit) when it is close enough to be a typo; else one whose last dotted part equals
    /// the name's (the right key in another section); else null.
    /// </summary>
    public static string? Find(string name, IEnumerable<string> candidates)
    {
        var upper = name.ToUpperInvariant();
        string? best = null;
        var bestDistance = int.MaxValue;
        string? sameLastPart = null;
        var lastPart = LastPart(name);
        foreach (var candidate in candidates)
        {
            var distance = Distance(upper, candidate.ToUpperInvariant());
            if (distance < bestDistance)
            {
                (best, bestDistance) = (candidate, distance);
            }

            if (sameLastPart is null && string.Equals(LastPart(candidate), lastPart, StringComparison.OrdinalIgnoreCase))
            {
                sameLastPart = candidate;
            }
        }

        return best is not null && bestDistance <= Math.Max(2, name.Length / 4) ? best : sameLastPart;
    }

    private static string LastPart(string name) => name[(name.LastIndexOf('.') + 1)..];

    /// <summary>Optimal string alignment distance: insertions, deletions, substitutions and adjacent swaps.</summary>
    internal static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (var i = 0; i <= a.Length; i++)
        {
            d[i, 0] = i;
        }

        for (var j = 0; j <= b.Length; j++)
        {
            d[0, j] = j;
        }

        for (var i = 1; i <= a.Length; i++)
        {
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                {
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
                }
            }
        }

        return d[a.Length, b.Length];
    }
}

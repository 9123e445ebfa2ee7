using System.Runtime.CompilerServices;
using Porthole.Engine;

namespace Porthole.TestSupport;

/// <summary>An ordered record of component steps, one per engine, so tests on engines of their own never share one.</summary>
public sealed class Journal
{
    private static readonly ConditionalWeakTable<GameEngine, Journal> _byEngine = new();

    /// <summary>The entries in the order they were written.</summary>
    public List<string> Entries { get; } = [];

    /// <summary>The journal of <paramref name="engine"/>, made on first use.</summary>
    public static Journal Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return _byEngine.GetValue(engine, static _ => new Journal());
    }

    /// <summary>Writes one entry.</summary>
    public void Add(string entry) => Entries.Add(entry);

    /// <summary>Forgets every entry.</summary>
    public void Clear() => Entries.Clear();
}

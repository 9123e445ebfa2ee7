/*
 * Gives the bridge tests a class whose members have predictable results. Most methods answer with
 * a fixed word or a value computed from their arguments, so a test can tell from the result which
 * method was matched and what reached it. Members listed in MemberNames also have a host name; the
 * tests reach others by their C# name.
 */
#pragma warning disable CA1822 // The bridge must reach these as instance methods.

namespace Porthole.HostBridge.Tests;

/// <summary>A host class with one method per matching rule; each answers which overload ran or what it received.</summary>
public sealed class Probe
{
    public const string HostName = "test.Probe";

    /// <summary>
    /// Tests compare this by reference, so it has to stay one shared instance.
    /// </summary>
    public static readonly Probe SharedField = new();

    /// <summary>
    /// The static-read test relies on this being null.
    /// </summary>
    public static Probe? EmptyProperty { get; set; }

    /// <summary>
    /// Host name to C# member name; nameof keeps the values right when a member is renamed.
    /// </summary>
    public static IReadOnlyDictionary<string, string> MemberNames { get; } = new Dictionary<string, string>
    {
        ["shared"] = nameof(SharedField),
        ["describe"] = nameof(Any),
        ["explode"] = nameof(Explode),
    };

    public string Text(string value) => "string";

    public string Number(int value) => "int";

    public string Flag(bool value) => "bool";

    public string Any(object? value) => value?.GetType().Name ?? "null";

    /// <summary>
    /// Answers with the runtime type, so a derived argument shows its own name.
    /// </summary>
    public string Target(ProbeTarget value) => value.GetType().Name;

    public string Pick(string value) => "string";

    public string Pick(int value) => "int";

    public string Pick(bool value) => "bool";

    public string Pick(ProbeTarget value) => "target";

    public string Pair(string text, int number) => $"{text}{number}";

    public ProbeTarget MakeTarget() => new();

    public ProbeTarget? NoTarget() => null;

    /// <summary>The last number given to <see cref="Store"/>.</summary>
    public int Stored { get; private set; }

    public void Touch()
    {
    }

    public void Store(int value) => Stored = value;

    public int Count(string[] values) => values.Length;

    public string Join(string[] values, int times) => string.Concat(Enumerable.Repeat(string.Join("+", values), times));

    /// <summary>
    /// Each row is added up as int before it is widened, so a row beyond the int range throws
    /// OverflowException.
    /// </summary>
    public static long Sum(int[][] rows) => rows.Sum(r => (long)r.Sum());

    public void Explode() => throw new InvalidOperationException("boom");

    public static int Twice(int value) => value * 2;

    public static void ExplodeStatic() => throw new InvalidOperationException("static boom");
}

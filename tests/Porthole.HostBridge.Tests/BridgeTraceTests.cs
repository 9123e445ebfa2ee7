/*
 * Checks the trace line that the bridge writes for a host call: target, arguments, outcome and
 * duration. The constructor prepares all the objects the calls need and then clears the log, so
 * that a test sees only the line of its own call. Each case makes one call through a different
 * entry point, such as an instance method, a static field or a constructor, and compares the
 * single line left.
 */
using System.Text.RegularExpressions;

namespace Porthole.HostBridge.Tests;

public sealed partial class BridgeTraceTests : BridgeTestBase
{
    private readonly HostClass _probeClass;
    private readonly HostObject _probe;
    private readonly HostObject _target;
    private readonly HostObject _map;
    private readonly HostMethod _put;

    public BridgeTraceTests()
    {
        RegisterProbes();
        _probeClass = HostClass.ForName(Registry, Probe.HostName);
        _probe = _probeClass.NewObject();
        _target = HostObject.Create(Registry, ProbeTarget.HostName);
        _map = HostObject.Create(Registry, HostMap.DefaultClassName);
        // The descriptor uses JVM notation: two Object parameters in the brackets and an Object
        // result after them. It selects the method by signature, so the later call needs no
        // matching by argument types.
        _put = _map.GetHostClass().GetMethod("put", "(Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;");
        // The setup above makes traced calls itself, such as the constructor call in NewObject;
        // without this, Assert.Single would find more than one line.
        ClearLog();
    }

    /// <summary>
    /// In the escaped text row the line break is written as a backslash and an n, which keeps the
    /// trace on one line, while the inner quotes stay as they are. The descriptor row ends in null
    /// because the new map had no earlier value for "k".
    /// </summary>
    [Theory]
    [InlineData("instance", "host test.Probe.Pair(\"a\", 1) -> \"a1\"")]
    [InlineData("escaped text", "host test.Probe.Text(\"say \"hi\"\\n\") -> \"string\"")]
    [InlineData("host object", "host test.Probe.Target(test.Target) -> \"ProbeTarget\"")]
    [InlineData("void", "host test.Probe.Touch() -> void")]
    [InlineData("static", "host test.Probe.Twice(21) -> 42")]
    [InlineData("field", "host test.Probe.shared -> test.Probe")]
    [InlineData("constructor", "host test.Probe.<init>() -> test.Probe")]
    [InlineData("descriptor", "host porthole.host.HostMap.put(\"k\", true) -> null")]
    [InlineData("host failure", "host test.Probe.explode() -> failed: boom")]
    [InlineData("no match", "host test.Probe.Text(1) -> failed: No method Text(int) on test.Probe")]
    public void Every_host_call_writes_one_bridge_line_with_its_outcome_and_duration(string kind, string expected)
    {
        // The last two rows throw on purpose. The exception is swallowed because a failed call has
        // to leave its line too, and the assertions below check that for all rows.
        try
        {
            Action call = kind switch
            {
                "instance" => () => _probe.Call<string>(nameof(Probe.Pair), "a", 1),
                "escaped text" => () => _probe.Call<string>(nameof(Probe.Text), "say \"hi\"\n"),
                "host object" => () => _probe.Call<string>(nameof(Probe.Target), _target),
                "void" => () => _probe.Call(nameof(Probe.Touch)),
                "static" => () => _probeClass.CallStatic<int>(nameof(Probe.Twice), 21),
                "field" => () => _probeClass.GetStatic("shared"),
                "constructor" => () => _probeClass.NewObject(),
                "descriptor" => () => _map.Call(_put, "k", true),
                "host failure" => () => _probe.Call("explode"),
                _ => () => _probe.Call<string>(nameof(Probe.Text), 1),
            };
            call();
        }
        catch (HostBridgeException)
        {
        }

        var line = Assert.Single(BridgeLines);
        // The duration varies between runs, so the fixed part is compared up to " in " and the
        // rest by pattern.
        Assert.StartsWith(expected + " in ", line, StringComparison.Ordinal);
        Assert.Matches(Duration(), line);
    }

    [Fact]
    public void A_long_text_is_cut_after_200_characters()
    {
        _probe.Call<string>(nameof(Probe.Text), new string('a', 300));

        var line = Assert.Single(BridgeLines);
        // Of the 300 characters 200 are kept, and the mark stands after the closing quote to show
        // that it is not part of the text.
        Assert.Contains($"Text(\"{new string('a', 200)}\"…)", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Anchored at the end of the line and fixed to three decimals after a point, as in " in 0.042
    /// ms".
    /// </summary>
    [GeneratedRegex(@" in \d+\.\d{3} ms$")]
    private static partial Regex Duration();
}

/*
 * Tests how the bridge picks a host method from a name and the runtime types of the arguments. The
 * constructor registers the probe classes and creates one probe, and most probe methods return a
 * text naming the type they received, which shows the parameter or overload that was chosen. Where
 * nothing fits, or more than one overload does, the tests check the HostBridgeException text,
 * since it has to tell the caller which types were passed.
 */
namespace Porthole.HostBridge.Tests;

public sealed class ArgumentMatchingTests : BridgeTestBase
{
    private readonly HostObject _probe;

    public ArgumentMatchingTests()
    {
        RegisterProbes();
        _probe = HostObject.Create(Registry, Probe.HostName);
    }

    /// <summary>Method, the one argument, what the method reports it received (null: refused), the type the error names.</summary>
    [Theory]
    [InlineData(nameof(Probe.Text), "x", "string", null)]
    [InlineData(nameof(Probe.Text), null, "string", null)]
    [InlineData(nameof(Probe.Text), 1, null, "int")]
    [InlineData(nameof(Probe.Text), true, null, "boolean")]
    [InlineData(nameof(Probe.Number), 7, "int", null)]
    [InlineData(nameof(Probe.Number), "7", null, "String")]
    [InlineData(nameof(Probe.Number), 7L, null, "long")]
    [InlineData(nameof(Probe.Number), (short)7, null, "short")]
    [InlineData(nameof(Probe.Number), 7.0, null, "double")]
    [InlineData(nameof(Probe.Number), null, null, "null")]
    [InlineData(nameof(Probe.Flag), true, "bool", null)]
    [InlineData(nameof(Probe.Flag), 1, null, "int")]
    [InlineData(nameof(Probe.Flag), "true", null, "String")]
    [InlineData("describe", "x", "String", null)]
    [InlineData("describe", 7, "Int32", null)]
    [InlineData("describe", 7L, "Int64", null)]
    [InlineData("describe", null, "null", null)]
    [InlineData(nameof(Probe.Pick), "x", "string", null)]
    [InlineData(nameof(Probe.Pick), 7, "int", null)]
    [InlineData(nameof(Probe.Pick), false, "bool", null)]
    [InlineData(nameof(Probe.Pick), 7L, null, "long")]
    public void An_argument_matches_only_a_parameter_of_exactly_its_type_or_object(string method, object? arg, string? received, string? refusedType)
    {
        // No numeric widening or text conversion takes place: a short, a long and the text "7" are
        // all refused by Number, although each could be turned into an int. The array is the
        // argument list itself, here with one entry.
        object?[] args = [arg];
        if (received is not null)
        {
            Assert.Equal(received, _probe.Call<string>(method, args));
            return;
        }

        var error = Assert.Throws<HostBridgeException>(() => _probe.Call<string>(method, args));
        // The types are those of the arguments, not of the parameters. Number called with 7L gives
        // "No method Number(long) on test.Probe", and a null is named null.
        Assert.Equal($"No method {method}({refusedType}) on {Probe.HostName}", error.Message);
    }

    [Theory]
    [InlineData(nameof(Probe.Target), ProbeTarget.HostName, "ProbeTarget")]
    [InlineData(nameof(Probe.Target), DerivedTarget.HostName, "DerivedTarget")]
    [InlineData(nameof(Probe.Target), Probe.HostName, null)]
    [InlineData("describe", ProbeTarget.HostName, "ProbeTarget")]
    [InlineData(nameof(Probe.Pick), DerivedTarget.HostName, "target")]
    public void A_host_object_is_passed_as_its_instance_to_a_parameter_that_can_hold_it(string method, string argumentClass, string? received)
    {
        // The wrapper is created by host name, but the method receives the instance inside it. A
        // DerivedTarget therefore fits a ProbeTarget parameter, while a Probe does not and is
        // named by its host class name in the error.
        var argument = HostObject.Create(Registry, argumentClass);
        if (received is not null)
        {
            Assert.Equal(received, _probe.Call<string>(method, argument));
            return;
        }

        var error = Assert.Throws<HostBridgeException>(() => _probe.Call<string>(method, argument));
        Assert.Equal($"No method {method}({argumentClass}) on {Probe.HostName}", error.Message);
    }

    [Theory]
    [InlineData("a")]
    [InlineData("a", 1, 2)]
    [InlineData(1, "a")]
    [InlineData("a", 1L)]
    public void The_argument_count_and_order_must_match_the_parameters(params object[] args)
    {
        // A call that works comes first, so the refusals below are due to the arguments and not to
        // a missing method.
        Assert.Equal("a1", _probe.Call<string>(nameof(Probe.Pair), "a", 1));

        var error = Assert.Throws<HostBridgeException>(() => _probe.Call<string>(nameof(Probe.Pair), args));
        // Only the start is compared because the list of types differs from row to row.
        Assert.StartsWith($"No method {nameof(Probe.Pair)}(", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_call_more_than_one_overload_takes_is_refused_naming_them()
    {
        // Both Pick(String) and Pick(ProbeTarget) take a null.
        var error = Assert.Throws<HostBridgeException>(() => _probe.Call<string>(nameof(Probe.Pick), null));

        Assert.Contains("Ambiguous", error.Message, StringComparison.Ordinal);
        Assert.Contains("Pick(String)", error.Message, StringComparison.Ordinal);
        Assert.Contains("Pick(ProbeTarget)", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_static_call_sees_only_static_methods_and_an_instance_call_only_instance_ones()
    {
        var statics = HostClass.ForName(Registry, Probe.HostName);

        // Text is an instance method and Twice a static one, so each is called the wrong way
        // round. The static method must look as if it did not exist, with the same message as for
        // an unknown name.
        Assert.Throws<HostBridgeException>(() => statics.CallStatic<string>(nameof(Probe.Text), "x"));
        var error = Assert.Throws<HostBridgeException>(() => _probe.Call<int>(nameof(Probe.Twice), 1));
        Assert.Equal($"No method {nameof(Probe.Twice)}(int) on {Probe.HostName}", error.Message);
    }
}

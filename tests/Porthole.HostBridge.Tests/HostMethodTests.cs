/*
 * Exercises methods looked up by name and type descriptor, then called on an object.
 * HostClass.GetMethod parses the descriptor, resolves the classes it names through the Registry
 * and returns a method that HostObject.Call accepts together with the arguments. The tests cover
 * exact overload choice, the different lookup errors, and the argument checks made at call time.
 */
namespace Porthole.HostBridge.Tests;

public sealed class HostMethodTests : BridgeTestBase
{
    private const string ObjectToObject = "(Ljava/lang/Object;)Ljava/lang/Object;";
    private const string PutSignature = "(Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;";

    public HostMethodTests() => RegisterProbes();

    [Fact]
    public void The_host_map_is_driven_through_methods_looked_up_by_descriptor()
    {
        var mapClass = HostClass.ForName(Registry, HostMap.DefaultClassName);
        var put = mapClass.GetMethod("put", PutSignature);
        var get = mapClass.GetMethod("get", ObjectToObject);
        var map = mapClass.NewObject();
        var target = HostObject.Create(Registry, ProbeTarget.HostName);

        // put answers with the value it replaces: null for a new key, and 1 when "a" is written a
        // second time.
        Assert.Null(map.Call(put, "a", 1));
        Assert.Null(map.Call(put, "b", target));
        Assert.Equal(1, map.Call(put, "a", "one"));

        Assert.Equal("one", map.Call(get, "a"));
        // The map was given a HostObject but holds the object inside it, and the untyped Call
        // returns that object without a wrapper.
        Assert.Same(target.Instance, map.Call(get, "b"));
        Assert.Null(map.Call(get, "missing"));
        Assert.Equal(2, map.Call<int>("size"));
        Assert.True(map.Call<bool>("containsKey", "b"));
        var entries = ((HostMap)map.Instance).Entries;
        // Writing "a" again changes its value but neither moves it nor adds a third entry.
        Assert.Equal(["a", "b"], entries.Select(e => e.Key));
        Assert.Equal("one", entries[0].Value);
        Assert.Equal((put.Name, put.Signature), ("put", PutSignature));
    }

    [Theory]
    [InlineData("(Ljava/lang/String;)Ljava/lang/String;", "x", "string")]
    [InlineData("(I)Ljava/lang/String;", 3, "int")]
    [InlineData("(Z)Ljava/lang/String;", true, "bool")]
    public void A_descriptor_picks_the_overload_with_exactly_its_parameter_types(string signature, object arg, string expected)
    {
        var method = HostClass.ForName(Registry, Probe.HostName).GetMethod(nameof(Probe.Pick), signature);

        // Each Pick overload returns the name of its own parameter type, so the answer tells which
        // one ran. The method was found on the class and works on an object created separately.
        Assert.Equal(expected, HostObject.Create(Registry, Probe.HostName).Call(method, arg));
    }

    [Fact]
    public void A_registered_class_in_a_descriptor_stands_for_its_type_and_static_methods_are_found_too()
    {
        var probeClass = HostClass.ForName(Registry, Probe.HostName);
        var probe = probeClass.NewObject();
        // test/Target is turned into the registered host name test.Target, which stands for
        // ProbeTarget.
        var pickTarget = probeClass.GetMethod(nameof(Probe.Pick), "(Ltest/Target;)Ljava/lang/String;");
        var twice = probeClass.GetMethod(nameof(Probe.Twice), "(I)I");

        // Exactness applies to the lookup only: an argument of a more derived class is accepted
        // for a ProbeTarget parameter.
        Assert.Equal("target", probe.Call(pickTarget, HostObject.Create(Registry, DerivedTarget.HostName)));
        // A static method may be called through an object; 21 comes back doubled.
        Assert.Equal(42, probe.Call(twice, 21));
    }

    /// <summary>Descriptors with a void return or array types, the arguments, and what the call gives.</summary>
    public static TheoryData<string, string, object?[], object?> VoidAndArrays => new()
    {
        { nameof(Probe.Store), "(I)V", [7], null },
        { nameof(Probe.Count), "([Ljava/lang/String;)I", [new[] { "a", "b", "c" }], 3 },
        { nameof(Probe.Join), "([Ljava/lang/String;I)Ljava/lang/String;", [new[] { "a", "b" }, 2], "a+ba+b" },
        { nameof(Probe.Sum), "([[I)J", [new[] { new[] { 1, 2 }, new[] { 3 } }], 6L },
    };

    [Theory]
    [MemberData(nameof(VoidAndArrays))]
    public void A_void_return_and_array_types_in_a_descriptor_find_their_method(string method, string signature, object?[] args, object? expected)
    {
        var probe = HostObject.Create(Registry, Probe.HostName);

        var found = HostClass.ForName(Registry, Probe.HostName).GetMethod(method, signature);

        // Each element of args is one argument, so the string array for Count arrives whole in its
        // single parameter and gives 3.
        Assert.Equal(expected, probe.Call(found, args));
        Assert.Equal(signature, found.Signature);
        // A void call returns null whether or not it did anything, so the stored number proves
        // that Store ran.
        if (method == nameof(Probe.Store))
        {
            Assert.Equal(7, ((Probe)probe.Instance).Stored);
        }
    }

    [Theory]
    [InlineData(nameof(Probe.Store), "(I)I")]
    [InlineData(nameof(Probe.Store), "(J)V")]
    [InlineData(nameof(Probe.Count), "(Ljava/lang/String;)I")]
    [InlineData(nameof(Probe.Count), "([Ljava/lang/Object;)I")]
    [InlineData(nameof(Probe.Count), "([[Ljava/lang/String;)I")]
    [InlineData(nameof(Probe.Sum), "([I)J")]
    [InlineData(nameof(Probe.Pick), "(J)Ljava/lang/String;")]
    [InlineData(nameof(Probe.Pick), "(I)I")]
    [InlineData(nameof(Probe.Twice), "(I)J")]
    [InlineData("absent", "()V")]
    public void A_method_without_exactly_that_descriptor_is_named_with_it(string method, string signature)
    {
        var error = Assert.Throws<HostBridgeException>(() => HostClass.ForName(Registry, Probe.HostName).GetMethod(method, signature));

        Assert.Equal($"No method {method}{signature} on {Probe.HostName}", error.Message);
    }

    /// <summary>
    /// The rows break the grammar in turn: nothing at all, no parentheses, an unclosed list, no
    /// return type, void as a parameter, an unknown letter, a class name without its semicolon, an
    /// empty class name, text after the return type, and an array without an element type.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("I")]
    [InlineData("(I")]
    [InlineData("(I)")]
    [InlineData("(V)V")]
    [InlineData("(Q)V")]
    [InlineData("(Ljava/lang/String)V")]
    [InlineData("(L;)V")]
    [InlineData("(I)VV")]
    [InlineData("([)V")]
    public void A_malformed_descriptor_is_refused_as_such(string signature)
    {
        // Pick does exist, so the refusal comes from the descriptor and not from a missing method.
        var error = Assert.Throws<HostBridgeException>(() => HostClass.ForName(Registry, Probe.HostName).GetMethod(nameof(Probe.Pick), signature));

        Assert.StartsWith($"Malformed type descriptor \"{signature}\": ", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_descriptor_naming_an_unregistered_class_is_refused_naming_it()
    {
        // The descriptor is well formed, so the error is about the class, and it gives the name
        // with dots as it would be registered.
        var error = Assert.Throws<HostBridgeException>(() => HostClass.ForName(Registry, Probe.HostName).GetMethod(nameof(Probe.Pick), "(Lno/such/Thing;)Ljava/lang/String;"));

        Assert.Contains("no.such.Thing", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_looked_up_method_refuses_a_wrong_argument_list_or_a_foreign_object()
    {
        var put = HostClass.ForName(Registry, HostMap.DefaultClassName).GetMethod("put", PutSignature);
        var pickInt = HostClass.ForName(Registry, Probe.HostName).GetMethod(nameof(Probe.Pick), "(I)Ljava/lang/String;");
        var map = HostObject.Create(Registry, HostMap.DefaultClassName);

        Assert.Throws<HostBridgeException>(() => map.Call(put, "only the key"));
        Assert.Throws<HostBridgeException>(() => map.Call(put, "k", "v", "extra"));
        // The text "7" is not converted to the int that the method takes.
        Assert.Throws<HostBridgeException>(() => HostObject.Create(Registry, Probe.HostName).Call(pickInt, "7"));
        // The argument fits, but the method belongs to Probe and the object is a HostMap.
        Assert.Throws<HostBridgeException>(() => map.Call(pickInt, 7));
        // The refused calls must be stopped before put runs, or an entry would be left behind.
        Assert.Empty(((HostMap)map.Instance).Entries);
    }
}

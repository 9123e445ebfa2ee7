/*
 * Exercises finding a host class by name, reading its static members, creating instances and
 * calling methods by name. Each test goes through the Registry inherited from BridgeTestBase:
 * HostClass.ForName gives the class, and HostObject.Create gives a wrapper whose Instance is the
 * real object. Two failures are kept apart throughout: HostBridgeException when the bridge refuses
 * a request, and HostCallException when the host code ran and threw.
 */
namespace Porthole.HostBridge.Tests;

public sealed class HostClassTests : BridgeTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test and theory row, so the probes are registered
    /// before each one looks up a name.
    /// </summary>
    public HostClassTests() => RegisterProbes();

    [Fact]
    public void Classes_are_found_by_host_name_and_an_unknown_name_is_named_in_the_error()
    {
        Assert.Equal(Probe.HostName, HostClass.ForName(Registry, Probe.HostName).Name);
        Assert.True(Registry.IsRegistered(HostMap.DefaultClassName));
        // IsRegistered answers false for an unknown name, while ForName throws for the same name.
        Assert.False(Registry.IsRegistered("no.such.Class"));

        var error = Assert.Throws<HostBridgeException>(() => HostClass.ForName(Registry, "no.such.Class"));
        Assert.Equal("Host class not found: no.such.Class", error.Message);
    }

    [Fact]
    public void Registering_a_name_again_replaces_the_class_behind_it()
    {
        Registry.Register("test.Swapped", typeof(ProbeTarget));
        Registry.Register("test.Swapped", typeof(Probe));

        Assert.IsType<Probe>(HostObject.Create(Registry, "test.Swapped").Instance);
    }

    [Fact]
    public void A_static_field_or_property_is_read_by_its_mapped_host_name()
    {
        var probe = HostClass.ForName(Registry, Probe.HostName);

        // "shared" is no C# member; Probe.MemberNames maps it to SharedField.
        var shared = probe.GetStatic("shared");

        Assert.NotNull(shared);
        Assert.Same(Probe.SharedField, shared.Instance);
        // The wrapper leads back to the very HostClass object that ForName returned, so the two
        // can be compared by reference.
        Assert.Same(probe, shared.GetHostClass());
        // EmptyProperty has no entry in MemberNames and is found by its own C# name. Its null
        // value comes back as null, not as a wrapper around null.
        Assert.Null(probe.GetStatic(nameof(Probe.EmptyProperty)));
    }

    [Fact]
    public void A_missing_static_field_is_named_with_its_class()
    {
        var error = Assert.Throws<HostBridgeException>(() => HostClass.ForName(Registry, Probe.HostName).GetStatic("nothing"));

        Assert.Contains("nothing", error.Message, StringComparison.Ordinal);
        Assert.Contains(Probe.HostName, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void NewObject_uses_the_constructor_without_arguments_and_refuses_a_class_without_one()
    {
        var created = HostObject.Create(Registry, Probe.HostName);
        Assert.IsType<Probe>(created.Instance);
        Assert.Equal(Probe.HostName, created.GetHostClass().Name);

        var error = Assert.Throws<HostBridgeException>(() => HostObject.Create(Registry, "test.NeedsArgument"));
        // No constructor ran, so this must be a refusal by the bridge and not a failed host call.
        Assert.IsNotType<HostCallException>(error);
        Assert.Contains("test.NeedsArgument", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("instance", "test.Probe.explode failed: boom")]
    [InlineData("static", "test.Probe.ExplodeStatic failed: static boom")]
    [InlineData("constructor", "test.Fragile.<init> failed: cannot start")]
    public void What_a_host_method_throws_comes_back_unwrapped_inside_a_HostCallException(string kind, string message)
    {
        // Each arm only builds a delegate, so the exception is raised inside Assert.Throws. The
        // message repeats the member name as the caller gave it, hence "explode" for Explode, and
        // a constructor appears as <init>.
        Action call = kind switch
        {
            "instance" => () => HostObject.Create(Registry, Probe.HostName).Call("explode"),
            "static" => () => HostClass.ForName(Registry, Probe.HostName).CallStatic(nameof(Probe.ExplodeStatic)),
            _ => () => HostObject.Create(Registry, "test.Fragile"),
        };

        var error = Assert.Throws<HostCallException>(call);

        Assert.Equal(message, error.Message);
        // Reflection puts a TargetInvocationException around what a method throws; the inner
        // exception here must be the host's own.
        Assert.IsType<InvalidOperationException>(error.InnerException);
    }

    [Fact]
    public void A_returned_object_is_wrapped_as_the_host_class_registered_for_its_type()
    {
        var probe = HostObject.Create(Registry, Probe.HostName);

        var target = probe.Call<HostObject>(nameof(Probe.MakeTarget));

        Assert.NotNull(target);
        Assert.IsType<ProbeTarget>(target.Instance);
        Assert.Equal(ProbeTarget.HostName, target.GetHostClass().Name);
        // A null result stays null even when a HostObject is asked for.
        Assert.Null(probe.Call<HostObject>(nameof(Probe.NoTarget)));
        Assert.Equal(42, HostClass.ForName(Registry, Probe.HostName).CallStatic<int>(nameof(Probe.Twice), 21));
    }

    [Theory]
    [InlineData("string as int", "Text")]
    [InlineData("string as bool", "Text")]
    [InlineData("int as string", "Twice")]
    [InlineData("int as long", "Twice")]
    [InlineData("int as host object", "Twice")]
    [InlineData("void as host object", "Touch")]
    public void A_result_type_other_than_the_methods_return_type_is_refused(string @case, string method)
    {
        var probe = HostObject.Create(Registry, Probe.HostName);
        var statics = probe.GetHostClass();
        // The case text selects the call, and the last arm serves the void method. The requested
        // type must be the declared return type: even int as long is refused, though C# would
        // widen it.
        Action call = @case switch
        {
            "string as int" => () => probe.Call<int>(method, "x"),
            "string as bool" => () => probe.Call<bool>(method, "x"),
            "int as string" => () => statics.CallStatic<string>(method, 1),
            "int as long" => () => statics.CallStatic<long>(method, 1),
            "int as host object" => () => statics.CallStatic<HostObject>(method, 1),
            _ => () => probe.Call<HostObject>(method),
        };

        var error = Assert.Throws<HostBridgeException>(call);

        Assert.IsNotType<HostCallException>(error);
        // For the first row the message has to contain "test.Probe.Text returns".
        Assert.Contains($"{Probe.HostName}.{method} returns", error.Message, StringComparison.Ordinal);
    }
}

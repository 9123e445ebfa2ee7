/*
 * Checks when a bindable property notifies its listeners and how a registration ends. Handlers
 * append what they receive to lists, so the order and number of notifications can be compared
 * exactly. A registration ends through its handle or together with a scene object, and the second
 * way needs an engine whose step carries out the destroy.
 */
using AppModule.Extends;
using Porthole.Engine;
using Xunit;

namespace Porthole.Framework.Tests;

public sealed class BindablePropertyTests
{
    [Fact]
    public void Setting_an_equal_value_notifies_nobody()
    {
        var property = new BindableProperty<string>("a");
        var seen = new List<string>();
        property.Register(seen.Add);

        property.Value = "a";
        property.Value = "b";
        property.Value = "b";
        // Equality is tested against the current value, not against earlier ones, so going back to
        // "a" notifies again.
        property.Value = "a";

        Assert.Equal(["b", "a"], seen);
    }

    [Fact]
    public void Register_with_init_value_delivers_the_current_value_first_and_plain_register_does_not()
    {
        var property = new BindableProperty<int>(7);
        var withInit = new List<int>();
        var plain = new List<int>();

        // Delivers 7 during the call itself, before any change is made.
        property.RegisterWithInitValue(withInit.Add);
        property.Register(plain.Add);
        property.Value = 8;

        Assert.Equal([7, 8], withInit);
        Assert.Equal([8], plain);
    }

    [Fact]
    public void Value_set_without_event_is_silent_and_later_changes_compare_against_it()
    {
        var property = new BindableProperty<int>(1);
        var seen = new List<int>();
        property.Register(seen.Add);

        property.SetValueWithoutEvent(5);
        // Equal to the value stored silently, so nothing is sent. A comparison with the last
        // announced value would have notified here.
        property.Value = 5;
        property.Value = 6;

        Assert.Equal([6], seen);
    }

    [Fact]
    public void Registration_handle_ends_by_hand_or_with_its_scene_object()
    {
        var engine = new GameEngine(new ManualClock());
        var property = new BindableProperty<int>();
        var byHand = new List<int>();
        var byObject = new List<int>();
        var owner = new GameObject("view");
        var handle = property.Register(byHand.Add);
        property.Register(byObject.Add).UnregisterWhenGameObjectDestroyed(owner);

        property.Value = 1;
        handle.Unregister();
        EngineObject.Destroy(owner);
        // The destroy is carried out in this step; without it the second handler would still
        // receive the 2.
        engine.Step();
        property.Value = 2;

        Assert.Equal([1], byHand);
        Assert.Equal([1], byObject);
    }

    [Fact]
    public void Registration_tied_to_an_already_destroyed_object_ends_at_once()
    {
        var engine = new GameEngine(new ManualClock());
        var property = new BindableProperty<int>();
        var seen = new List<int>();
        var owner = new GameObject("gone");
        EngineObject.DestroyImmediate(owner);

        // The object's destruction is already past, so waiting for it would leave the handler
        // registered for good. The registration has to end inside this call.
        property.Register(seen.Add).UnregisterWhenGameObjectDestroyed(owner);
        property.Value = 3;

        Assert.Empty(seen);
        // The local is not read anywhere else; this keeps the engine reachable until the checks
        // are done.
        GC.KeepAlive(engine);
    }
}

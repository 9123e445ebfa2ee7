/*
 * Pins down the contract of TypeEventSystem: who receives an event, in what order, and what ending
 * a registration does. Each test registers handlers on its own instance, sends a Ping and looks at
 * what the handlers recorded. The handle returned by Register is the only thing used to end a
 * registration.
 */
using Xunit;

namespace Porthole.Framework.Tests;

public sealed class TypeEventSystemTests
{
    private sealed class Ping;

    /// <summary>
    /// Not a subclass of Ping, so its handler stands for one registered under an unrelated type.
    /// </summary>
    private sealed class DerivedPing;

    [Fact]
    public void Handlers_run_in_registration_order_for_exactly_their_type()
    {
        var events = new TypeEventSystem();
        var calls = new List<string>();
        events.Register<Ping>(_ => calls.Add("a"));
        events.Register<Ping>(_ => calls.Add("b"));
        events.Register<DerivedPing>(_ => calls.Add("other"));

        events.Send(new Ping());

        Assert.Equal(["a", "b"], calls);
    }

    [Fact]
    public void A_handler_that_unregisters_during_a_send_still_lets_the_others_run_and_is_gone_afterwards()
    {
        var events = new TypeEventSystem();
        var calls = new List<string>();
        // Declared before the handler so that the lambda can capture it; it is assigned by the
        // time the first Send runs.
        IUnregister? first = null;
        first = events.Register<Ping>(_ =>
        {
            calls.Add("first");
            first!.Unregister();
        });
        events.Register<Ping>(_ => calls.Add("second"));

        events.Send(new Ping());
        events.Send(new Ping());

        Assert.Equal(["first", "second", "second"], calls);
        Assert.Equal(1, events.HandlerCount<Ping>());
    }

    [Fact]
    public void Ending_a_registration_twice_removes_only_that_registration()
    {
        var events = new TypeEventSystem();
        var count = 0;
        void Handler(Ping _) => count++;
        // The same delegate is registered twice, so removal must go by registration: were it by
        // delegate, the second Unregister would take the other one too and count would stay 0.
        var one = events.Register<Ping>(Handler);
        events.Register<Ping>(Handler);

        one.Unregister();
        one.Unregister();
        events.Send(new Ping());

        Assert.Equal(1, count);
    }
}

/*
 * Exercises the architecture container: registration, start-up and shutdown order, lookup by
 * registered type, commands, queries and events. The nested test types form a small counter
 * application whose model starts from a utility's seed, whose system reads that model and whose
 * commands change it and send events. Parts write their lifecycle steps to a shared static list.
 * The architecture is itself static and outlives a test, so the constructor ends it and clears the
 * list before each one.
 */
using AppModule.Extends;
using Porthole.Engine;
using Xunit;

namespace Porthole.Framework.Tests;

public sealed class ArchitectureTests
{
    /// <summary>
    /// Static so that the nested part classes can write to it without a reference to the test.
    /// </summary>
    private static readonly List<string> _steps = [];

    private interface ICounterUtility : IUtility
    {
        int Seed { get; }
    }

    private sealed class CounterUtility : ICounterUtility
    {
        public int Seed => 41;
    }

    private sealed class CounterModel : AbstractModel
    {
        public BindableProperty<int> Count { get; } = new();

        protected override void OnInit()
        {
            // Logged before the utility is read, so the step shows up even if that lookup fails.
            _steps.Add("model init");
            // Utilities must be usable while models initialise.
            Count.Value = this.GetUtility<ICounterUtility>()!.Seed;
        }

        protected override void OnDeinit() => _steps.Add("model end");
    }

    /// <summary>
    /// Serves as the registration key, so the tests can tell the registered type from the concrete
    /// one.
    /// </summary>
    private abstract class AbstractCounterSystem : AbstractSystem
    {
        public abstract int Read();
    }

    private sealed class CounterSystem : AbstractCounterSystem
    {
        public override int Read() => this.GetModel<CounterModel>()!.Count.Value;

        protected override void OnInit() => _steps.Add("system init");

        protected override void OnDeinit() => _steps.Add("system end");
    }

    private sealed class UnregisteredSystem : AbstractSystem
    {
        protected override void OnInit()
        {
        }
    }

    private sealed class LateModel : AbstractModel
    {
        public int Inits { get; private set; }

        protected override void OnInit() => Inits++;
    }

    private sealed class LateSystem : AbstractSystem
    {
        public int Inits { get; private set; }

        protected override void OnInit() => Inits++;
    }

    private sealed class TestController : IController
    {
        /// <summary>
        /// Reads Interface on each call instead of storing it, so the controller follows the
        /// architecture that is current, starting one if none exists.
        /// </summary>
        public IArchitecture GetArchitecture() => TestArchitecture.Interface;
    }

    private sealed class TestArchitecture : Architecture<TestArchitecture>
    {
        public List<string> Executed { get; } = [];

        protected override void Init()
        {
            _steps.Add("register");
            // Systems are registered before the models they read; initialisation still runs models first.
            RegisterSystem<AbstractCounterSystem>(new CounterSystem());
            RegisterModel(new CounterModel());
            RegisterUtility<ICounterUtility>(new CounterUtility());
        }

        /// <summary>
        /// Records a command after the base step has run it, so one that throws is not listed.
        /// Commands that return a result do not come through this overload, which is why
        /// DoubleQuery is missing from the expected lists.
        /// </summary>
        protected override void ExecuteCommand(ICommand command)
        {
            base.ExecuteCommand(command);
            Executed.Add(command.GetType().Name);
        }
    }

    private sealed class IncrementCommand(int by) : AbstractCommand
    {
        protected override void OnExecute()
        {
            // Changes the model before sending the event, so a listener that reads the count sees
            // the new value.
            this.GetModel<CounterModel>()!.Count.Value += by;
            this.SendEvent(new CountedEvent(by));
        }
    }

    private sealed class ResetCommand : AbstractCommand
    {
        protected override void OnExecute()
        {
            this.GetModel<CounterModel>()!.Count.Value = 0;
            this.SendEvent<CountedEvent>();
        }
    }

    private sealed class DoubleQuery : AbstractCommand<int>
    {
        protected override int OnExecute() => this.GetModel<CounterModel>()!.Count.Value * 2;
    }

    private readonly record struct CountedEvent(int By);

    public ArchitectureTests()
    {
        // Ends the architecture before clearing the list, because ending it can itself add "system
        // end" and "model end".
        TestArchitecture.Deinit();
        _steps.Clear();
    }

    [Fact]
    public void First_access_registers_once_then_initialises_models_before_systems()
    {
        var first = TestArchitecture.Interface;
        var second = TestArchitecture.Interface;

        Assert.Same(first, second);
        // The list is checked after two reads of Interface, so a second registration or
        // initialisation would show up as extra entries.
        Assert.Equal(["register", "model init", "system init"], _steps);
        Assert.Equal(41, first.GetSystem<AbstractCounterSystem>()!.Read());
    }

    [Fact]
    public void Ending_tells_the_systems_and_then_the_models_to_end_once_and_the_next_access_starts_afresh()
    {
        var first = TestArchitecture.Interface;
        // Removes the start-up steps, so the list below holds what ending adds.
        _steps.Clear();

        TestArchitecture.Deinit();
        // With nothing running, the second call must add no steps.
        TestArchitecture.Deinit();

        Assert.Equal(["system end", "model end"], _steps);
        // Checked before Interface is read again, since that read starts a new architecture.
        Assert.False(TestArchitecture.IsCreated);
        var second = TestArchitecture.Interface;
        Assert.NotSame(first, second);
        Assert.Equal(["system end", "model end", "register", "model init", "system init"], _steps);
    }

    [Fact]
    public void Parts_are_found_under_their_registered_type_only()
    {
        var architecture = TestArchitecture.Interface;

        Assert.IsType<CounterSystem>(architecture.GetSystem<AbstractCounterSystem>());
        Assert.IsType<CounterUtility>(architecture.GetUtility<ICounterUtility>());
        // Lookup goes by the registered type, not by what the object is: the instance is a
        // CounterSystem but was registered as AbstractCounterSystem, so this finds nothing.
        Assert.Null(architecture.GetSystem<CounterSystem>());
        Assert.Null(architecture.GetSystem<UnregisteredSystem>());
    }

    [Fact]
    public void A_part_registered_after_start_up_is_initialised_at_once_and_only_once()
    {
        var architecture = TestArchitecture.Interface;
        var late = new LateModel();
        var lateSystem = new LateSystem();

        architecture.RegisterModel(late);
        architecture.RegisterSystem(lateSystem);
        // A further access to the running architecture must not initialise the late parts a second
        // time.
        _ = TestArchitecture.Interface;

        Assert.Equal(1, late.Inits);
        Assert.Equal(1, lateSystem.Inits);
        Assert.Same(lateSystem, architecture.GetSystem<LateSystem>());
    }

    [Fact]
    public void A_controller_sends_commands_and_queries_and_registers_and_unregisters_through_its_extensions()
    {
        var controller = new TestController();
        var seen = new List<int>();
        // A named function, so it can be passed again to unregister: two delegates for the same
        // method and target compare equal.
        void OnCounted(CountedEvent e) => seen.Add(e.By);
        controller.RegisterEvent<CountedEvent>(OnCounted);

        controller.SendCommand(new IncrementCommand(2));
        var doubled = controller.SendCommand(new DoubleQuery());
        controller.SendCommand<ResetCommand>();
        controller.UnregisterEvent<CountedEvent>(OnCounted);
        controller.SendCommand(new IncrementCommand(5));

        // The seed 41 plus 2 is 43, and the query doubles it.
        Assert.Equal(86, doubled);
        Assert.Equal([2, 0], seen); // the reset sends a new, default event
        // The reset brought the count to 0 and the last command added 5. Its event is missing from
        // the list above because the handler had been removed by then.
        Assert.Equal(5, controller.GetModel<CounterModel>()!.Count.Value);
        Assert.Equal(["IncrementCommand", "ResetCommand", "IncrementCommand"], TestArchitecture.Instance.Executed);
    }

    [Fact]
    public void Commands_run_attached_through_the_overridable_execution_step()
    {
        // Instance is typed as the concrete class, which gives access to Executed.
        var architecture = TestArchitecture.Instance;
        var seen = new List<int>();
        architecture.RegisterEvent<CountedEvent>(e => seen.Add(e.By));

        architecture.SendCommand(new IncrementCommand(2));
        var doubled = architecture.SendCommand(new DoubleQuery());

        Assert.Equal(43, architecture.GetModel<CounterModel>()!.Count.Value);
        Assert.Equal([2], seen);
        Assert.Equal(86, doubled);
        Assert.Equal(["IncrementCommand"], architecture.Executed);
    }

    [Fact]
    public void Event_registration_tied_to_an_object_ends_when_the_object_is_destroyed()
    {
        var engine = new GameEngine(new ManualClock());
        var architecture = TestArchitecture.Interface;
        var owner = new GameObject("listener");
        var received = 0;
        architecture.RegisterEvent<CountedEvent>(_ => received++).UnregisterWhenGameObjectDestroyed(owner);

        architecture.SendEvent(new CountedEvent(1));
        EngineObject.Destroy(owner);
        architecture.SendEvent(new CountedEvent(1)); // destroy takes effect at the end of the frame
        // Finishes the frame, which carries out the pending destroy and with it ends the
        // registration.
        engine.Step();
        architecture.SendEvent(new CountedEvent(1));

        // The send before Destroy and the one between Destroy and Step are counted; the one after
        // the step is not.
        Assert.Equal(2, received);
    }
}

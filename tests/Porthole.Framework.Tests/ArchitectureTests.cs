using Porthole.Engine;
using Xunit;

namespace Porthole.Framework.Tests;

public sealed class ArchitectureTests
{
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
            _steps.Add("model init");
            // Utilities must be usable while models initialise.
            Count.Value = this.GetUtility<ICounterUtility>()!.Seed;
        }
    }

    private abstract class AbstractCounterSystem : AbstractSystem
    {
        public abstract int Read();
    }

    private sealed class CounterSystem : AbstractCounterSystem
    {
        public override int Read() => this.GetModel<CounterModel>()!.Count.Value;

        protected override void OnInit() => _steps.Add("system init");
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
            this.GetModel<CounterModel>()!.Count.Value += by;
            this.SendEvent(new CountedEvent(by));
        }
    }

    private sealed class DoubleQuery : AbstractCommand<int>
    {
        protected override int OnExecute() => this.GetModel<CounterModel>()!.Count.Value * 2;
    }

    private readonly record struct CountedEvent(int By);

    public ArchitectureTests()
    {
        TestArchitecture.Deinit();
        _steps.Clear();
    }

    [Fact]
    public void First_access_registers_once_then_initialises_models_before_systems()
    {
        var first = TestArchitecture.Interface;
        var second = TestArchitecture.Interface;

        Assert.Same(first, second);
        Assert.Equal(["register", "model init", "system init"], _steps);
        Assert.Equal(41, first.GetSystem<AbstractCounterSystem>()!.Read());
    }

    [Fact]
    public void Parts_are_found_under_their_registered_type_only()
    {
        var architecture = TestArchitecture.Interface;

        Assert.IsType<CounterSystem>(architecture.GetSystem<AbstractCounterSystem>());
        Assert.IsType<CounterUtility>(architecture.GetUtility<ICounterUtility>());
        Assert.Null(architecture.GetSystem<CounterSystem>());
        Assert.Null(architecture.GetSystem<UnregisteredSystem>());
    }

    [Fact]
    public void A_part_registered_after_start_up_is_initialised_at_once_and_only_once()
    {
        var architecture = TestArchitecture.Interface;
        var late = new LateModel();

        architecture.RegisterModel(late);
        _ = TestArchitecture.Interface;

        Assert.Equal(1, late.Inits);
    }

    [Fact]
    public void Commands_run_attached_through_the_overridable_execution_step()
    {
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
        architecture.RegisterEvent<CountedEvent>(_ => received++).UnRegisterWhenGameObjectDestroyed(owner);

        architecture.SendEvent(new CountedEvent(1));
        EngineObject.Destroy(owner);
        architecture.SendEvent(new CountedEvent(1)); // destroy takes effect at the end of the frame
        engine.Step();
        architecture.SendEvent(new CountedEvent(1));

        Assert.Equal(2, received);
    }
}

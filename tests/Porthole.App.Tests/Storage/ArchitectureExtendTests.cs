/*
 * Tests two extensions used with the framework: BindToStorage, seen through ProbeModel, and
 * RegisterEventOnce. Each Launch builds a new architecture over the fixture's save file, so a
 * second Launch in a test acts as a later run. StoredScore reads that file through a separate
 * Storage to tell a saved value from one held in memory.
 */
using AppModule.Extends;
using AppModule.Utility;
using Porthole.Framework;
using Porthole.SaveFile;
using Porthole.SaveFile.Tests;
using Xunit;

namespace Porthole.App.Tests;

[Collection(nameof(SharedArchitecture))]
public sealed class ArchitectureExtendTests : IDisposable
{
    private readonly SaveFileFixture _fixture = new();

    public ArchitectureExtendTests() => _ = ComposedEngine.New();

    public void Dispose()
    {
        StorageTestArchitecture.Deinit();
        _fixture.Dispose();
    }

    /// <summary>
    /// The default of -1 differs from the scores used here, so it means that nothing is stored.
    /// </summary>
    private static int StoredScore(SaveFileSettings settings) =>
        new Storage(settings, StorageTestArchitecture.KeySeparator).Load(new ProbeModel(), ProbeModel.ScoreKey, -1);

    [Fact]
    public void On_a_first_run_the_binding_keeps_the_initial_value_writes_nothing_and_saves_the_first_change()
    {
        var probe = StorageTestArchitecture.Launch(_fixture.Settings()).GetModel<ProbeModel>()!;

        Assert.Equal(ProbeModel.InitialScore, probe.SeenAfterBinding);
        Assert.Empty(probe.NotifiedBeforeBinding);
        // Binding alone must not write the initial 3; the file gets its first score from the
        // change to 8.
        Assert.Equal(-1, StoredScore(_fixture.Settings()));

        probe.score.Value = 8;

        Assert.Equal(8, StoredScore(_fixture.Settings()));
    }

    [Fact]
    public void On_a_later_run_the_stored_value_replaces_the_initial_one_before_initialisation_goes_on()
    {
        StorageTestArchitecture.Launch(_fixture.Settings()).GetModel<ProbeModel>()!.score.Value = 11;

        var probe = StorageTestArchitecture.Launch(_fixture.Settings()).GetModel<ProbeModel>()!;

        Assert.Equal(11, probe.SeenAfterBinding);
        // The handler was registered before binding, so it hears the stored 11 replace the initial
        // 3, once.
        Assert.Equal([11], probe.NotifiedBeforeBinding);
        probe.score.Value = 12;
        Assert.Equal(12, StoredScore(_fixture.Settings()));
    }

    public sealed record Ping(int Number);

    /// <summary>
    /// Gives the extension method an object through which it can reach the architecture.
    /// </summary>
    private sealed class Listener : ICanRegisterEvent
    {
        public IArchitecture GetArchitecture() => StorageTestArchitecture.Interface;
    }

    [Fact]
    public void A_one_shot_handler_runs_for_the_first_event_only()
    {
        StorageTestArchitecture.Launch(_fixture.Settings());
        var architecture = StorageTestArchitecture.Interface;
        var once = new List<int>();
        var always = new List<int>();
        using var registration = new Registration(architecture.RegisterEvent<Ping>(e => always.Add(e.Number)));
        new Listener().RegisterEventOnce<Ping>(e =>
        {
            once.Add(e.Number);
            // A send of the same event from inside the handler does not reach it again.
            architecture.SendEvent(new Ping(e.Number * 10));
        });

        architecture.SendEvent(new Ping(1));
        architecture.SendEvent(new Ping(2));

        Assert.Equal([1], once);
        // Event 1 reaches the lasting handler first, then the one-shot handler, which sends 10
        // from inside; only the lasting handler gets 10, and later 2.
        Assert.Equal([1, 10, 2], always);
    }

    /// <summary>
    /// Lets a using declaration end the registration even when an assertion throws.
    /// </summary>
    private sealed class Registration(IUnregister handle) : IDisposable
    {
        public void Dispose() => handle.Unregister();
    }
}

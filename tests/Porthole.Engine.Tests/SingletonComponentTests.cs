/*
 * Checks the lifetime of singleton components that are created on the first read of Instance. They
 * belong to the current engine, live in its kept scene and so outlast scene loads. Constructing
 * another engine makes that one current, with no instance yet, and destroying the owning object
 * clears the way for a new one.
 */
namespace Porthole.Engine.Tests;

public sealed class Counter : SingletonComponent<Counter>
{
    public int Value { get; set; }
}

/// <summary>A singleton that reads its own instance while it is being created.</summary>
public sealed class SelfReferencing : SingletonComponent<SelfReferencing>
{
    public SelfReferencing? SeenInAwake { get; private set; }

    /// <summary>
    /// Runs while the outer read of Instance is still creating this object, so the nested read must
    /// return this object instead of creating another.
    /// </summary>
    protected override void Awake() => SeenInAwake = Instance;
}

public sealed class SingletonComponentTests
{
    [Fact]
    public void Instance_is_created_once_per_engine_and_survives_scene_loads()
    {
        var engine = new GameEngine(new ManualClock());
        engine.Scenes.RegisterScene("next");
        // Asked before Instance is read, since that read would itself create the component.
        Assert.False(Counter.HasInstance);

        var first = Counter.Instance;
        first.Value = 7;

        Assert.True(Counter.HasInstance);
        Assert.Same(first, Counter.Instance);
        Assert.Same(engine, first.GameObject.Engine);
        Assert.Same(engine.Scenes.KeptScene, first.GameObject.Scene);

        engine.Scenes.LoadScene("next");
        Assert.Same(first, Counter.Instance);
        Assert.Equal(7, Counter.Instance.Value);

        // The first singleton is not destroyed here; HasInstance turns false because the new
        // engine has become the current one.
        var second = new GameEngine(new ManualClock());
        Assert.False(Counter.HasInstance);
        var fresh = Counter.Instance;
        Assert.NotSame(first, fresh);
        Assert.Same(second, fresh.GameObject.Engine);
        Assert.Equal(0, fresh.Value);
    }

    [Fact]
    public void Instance_is_recreated_after_the_old_one_is_destroyed()
    {
        _ = new GameEngine(new ManualClock());
        var first = Counter.Instance;

        EngineObject.DestroyImmediate(first.GameObject);

        Assert.False(Counter.HasInstance);
        Assert.NotSame(first, Counter.Instance);
    }

    [Fact]
    public void Instance_read_during_its_own_creation_is_the_one_being_created()
    {
        var engine = new GameEngine(new ManualClock());

        var instance = SelfReferencing.Instance;

        Assert.Same(instance, instance.SeenInAwake);
        // A single kept root shows that the nested read in Awake left no second object behind.
        Assert.Single(engine.Scenes.KeptScene.RootObjects);
    }
}

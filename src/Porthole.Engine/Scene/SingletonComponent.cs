namespace Porthole.Engine;

/// <summary>
/// A component with one instance per engine, created on first use on a scene object of its own that is kept
/// across scene changes.
/// </summary>
/// <typeparam name="T">The concrete singleton type.</typeparam>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>, new()
{
    /// <summary>The instance in the current engine, created on first use (a main-thread operation).</summary>
    public static T Instance =>
#pragma warning disable RS0030 // The singleton's static entry point acts in the running engine.
        InstanceIn(GameEngine.Current);
#pragma warning restore RS0030

    /// <summary>Whether a live instance exists in the current engine.</summary>
    public static bool HasInstance =>
#pragma warning disable RS0030 // The singleton's static entry point acts in the running engine.
        GameEngine.CurrentOrNull is { } engine && HasInstanceIn(engine);
#pragma warning restore RS0030

    /// <summary>The instance in <paramref name="engine"/>, created on first use (a main-thread operation).</summary>
    public static T InstanceIn(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (Live(engine) is { } current)
        {
            return current;
        }

        var holder = new GameObject(engine, typeof(T).Name);
        engine.Scenes.DontDestroyOnLoad(holder);

        // Publish the instance before its created step runs, so that step (or anything it calls) sees
        // this instance instead of creating another one without end.
        holder.SetActive(false);
        var created = holder.AddComponent<T>();
        engine.Singletons[typeof(T)] = created;
        holder.SetActive(true);
        return created;
    }

    /// <summary>Whether a live instance exists in <paramref name="engine"/>.</summary>
    public static bool HasInstanceIn(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Live(engine) is not null;
    }

    private static T? Live(GameEngine engine) =>
        engine.Singletons.TryGetValue(typeof(T), out var found) && found is T current && !current.IsDestroyed ? current : null;
}

namespace Porthole.Engine;

/// <summary>
/// A component with one instance per engine, created on first use on a scene object of its own that is kept
/// across scene changes.
/// </summary>
/// <typeparam name="T">The concrete singleton type.</typeparam>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>, new()
{
    private static T? _instance;

    /// <summary>The instance, created in the running engine on first use (a main-thread operation).</summary>
    public static T Instance
    {
        get
        {
            var current = Volatile.Read(ref _instance);
            if (current is not null && !current.IsDestroyed && ReferenceEquals(current.GameObject.Engine, GameEngine.CurrentOrNull))
            {
                return current;
            }

            var engine = GameEngine.Current;
            var holder = new GameObject(engine, typeof(T).Name);
            engine.Scenes.DontDestroyOnLoad(holder);

            // Publish the instance before its created step runs, so that step (or anything it calls) sees
            // this instance instead of creating another one without end.
            holder.SetActive(false);
            current = holder.AddComponent<T>();
            Volatile.Write(ref _instance, current);
            holder.SetActive(true);
            return current;
        }
    }

    /// <summary>Whether a live instance exists in the running engine.</summary>
    public static bool HasInstance
    {
        get
        {
            var current = Volatile.Read(ref _instance);
            return current is not null && !current.IsDestroyed && ReferenceEquals(current.GameObject.Engine, GameEngine.CurrentOrNull);
        }
    }
}

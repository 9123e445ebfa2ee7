namespace Porthole.Engine;

/// <summary>Base of everything that lives in a scene and can be destroyed: scene objects and their components.</summary>
public abstract class EngineObject
{
    /// <summary>
    /// Where the object stands in its life, counting what happens to its owners: a component follows its scene
    /// object, and a scene object its ancestors (a destroy asked for a parent is asked for its whole subtree).
    /// </summary>
    public virtual DestroyState DestroyState => OwnDestroyState;

    /// <summary>True once the object itself has been destroyed; a destroyed object must not be used.</summary>
    public bool IsDestroyed => OwnDestroyState == DestroyState.Destroyed;

    /// <summary>The object's own place in its life, whatever its owners' are.</summary>
    internal DestroyState OwnDestroyState { get; set; }

    /// <summary>Whether <paramref name="obj"/> exists and has not been destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj) =>
        obj is not null && !obj.IsDestroyed;

    /// <summary>Asks for <paramref name="obj"/> to be destroyed at the end of the current frame step.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.OwnDestroyState != DestroyState.Alive)
        {
            return;
        }

        obj.OwnerEngine.QueueDestroy(obj);
    }

    /// <summary>Destroys <paramref name="obj"/> now, running its destroyed steps before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        obj.OwnerEngine.DestroyNow(obj);
    }

    internal abstract GameEngine OwnerEngine { get; }
}

namespace Porthole.Engine;

/// <summary>Base of everything that lives in a scene and can be destroyed: scene objects and their components.</summary>
public abstract class EngineObject
{
    /// <summary>True once the object has been destroyed; a destroyed object must not be used.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while a destroy has been asked for but the frame has not ended yet.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Whether <paramref name="obj"/> exists and has not been destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj) =>
        obj is not null && !obj.IsDestroyed;

    /// <summary>Asks for <paramref name="obj"/> to be destroyed at the end of the current frame step.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending)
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

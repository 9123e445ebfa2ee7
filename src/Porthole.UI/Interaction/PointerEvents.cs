using Porthole.Engine;

namespace Porthole.UI;

/// <summary>Finds the objects that handle a pointer event and calls their handlers, logging handlers that fail.</summary>
internal static class PointerEvents
{
    /// <summary>Whether <paramref name="gameObject"/> has an active, enabled component implementing <typeparamref name="T"/>.</summary>
    public static bool Handles<T>(GameObject gameObject) where T : class
    {
        if (gameObject.IsDestroyed || !gameObject.ActiveInHierarchy)
        {
            return false;
        }

        foreach (var component in gameObject.Components)
        {
            if (component is T && component.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The first object, from <paramref name="start"/> up through its parents, that handles <typeparamref name="T"/>; null when none.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        if (start is null || start.IsDestroyed)
        {
            return null;
        }

        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            if (Handles<T>(t.GameObject))
            {
                return t.GameObject;
            }
        }

        return null;
    }

    /// <summary>
    /// Calls every active, enabled <typeparamref name="T"/> component on <paramref name="target"/>; true when at least
    /// one of them handled it without failing, false when there is none or every one failed.
    /// <see cref="PointerEventData.Used"/> is cleared first.
    /// </summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (target is null || !Handles<T>(target))
        {
            return false;
        }

        data.Used = false;

        // A snapshot: a handler may add or remove components.
        var handled = false;
        foreach (var component in target.Components.ToArray())
        {
            if (component is T handler && component.IsActiveAndEnabled)
            {
                try
                {
                    call(handler, data);
                    handled = true;
                }
#pragma warning disable CA1031 // A failing handler is logged; the pointer goes on working.
                catch (Exception ex)
#pragma warning restore CA1031
                {
                    target.Engine.Log.Exception(ex, $"{typeof(T).Name} of {component.GetType().Name} on '{target.Name}'");
                }
            }
        }

        return handled;
    }

    /// <summary>Sends the event to the first handler from <paramref name="start"/> upwards; returns that object, or null.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var handler = FindHandler<T>(start);
        Execute(handler, data, call);
        return handler;
    }
}

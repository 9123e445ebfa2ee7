using Porthole.Engine;
using Porthole.Framework;

namespace AppModule.Extends;

/// <summary>Ties registrations to the life of scene objects.</summary>
public static class UnregisterExtensions
{
    /// <summary>Ends the registration when <paramref name="gameObject"/> is destroyed (at once if it already is).</summary>
    public static IUnregister UnregisterWhenGameObjectDestroyed(this IUnregister registration, GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(registration);
        ArgumentNullException.ThrowIfNull(gameObject);
        if (gameObject.IsDestroyed)
        {
            registration.Unregister();
            return registration;
        }

        gameObject.Destroyed += _ => registration.Unregister();
        return registration;
    }

    /// <summary>Ends the registration when the scene object of <paramref name="component"/> is destroyed.</summary>
    public static IUnregister UnregisterWhenGameObjectDestroyed(this IUnregister registration, Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return registration.UnregisterWhenGameObjectDestroyed(component.GameObject);
    }
}

using Porthole.Engine;

namespace Porthole.Framework;

/// <summary>Ties registrations to the life of scene objects.</summary>
public static class UnRegisterExtensions
{
    /// <summary>Ends the registration when <paramref name="gameObject"/> is destroyed (at once if it already is).</summary>
    public static IUnRegister UnRegisterWhenGameObjectDestroyed(this IUnRegister registration, GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(registration);
        ArgumentNullException.ThrowIfNull(gameObject);
        if (gameObject.IsDestroyed)
        {
            registration.UnRegister();
            return registration;
        }

        gameObject.Destroyed += _ => registration.UnRegister();
        return registration;
    }

    /// <summary>Ends the registration when the scene object of <paramref name="component"/> is destroyed.</summary>
    public static IUnRegister UnRegisterWhenGameObjectDestroyed(this IUnRegister registration, Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return registration.UnRegisterWhenGameObjectDestroyed(component.GameObject);
    }
}

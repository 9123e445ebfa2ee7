namespace Porthole.Framework;

/// <summary>Event registration for objects allowed to register events.</summary>
public static class CanRegisterEventExtensions
{
    /// <summary>Registers <paramref name="onEvent"/> for events of type <typeparamref name="T"/>.</summary>
    public static IUnregister RegisterEvent<T>(this ICanRegisterEvent self, Action<T> onEvent)
    {
        ArgumentNullException.ThrowIfNull(self);
        return self.GetArchitecture().RegisterEvent(onEvent);
    }

    /// <summary>Removes <paramref name="onEvent"/> from the handlers of <typeparamref name="T"/>.</summary>
    public static void UnregisterEvent<T>(this ICanRegisterEvent self, Action<T> onEvent)
    {
        ArgumentNullException.ThrowIfNull(self);
        self.GetArchitecture().UnregisterEvent(onEvent);
    }
}

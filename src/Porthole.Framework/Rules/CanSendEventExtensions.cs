namespace Porthole.Framework;

/// <summary>Event sending for objects allowed to send events.</summary>
public static class CanSendEventExtensions
{
    /// <summary>Sends <paramref name="e"/> to the handlers of <typeparamref name="T"/>.</summary>
    public static void SendEvent<T>(this ICanSendEvent self, T e)
    {
        ArgumentNullException.ThrowIfNull(self);
        self.GetArchitecture().SendEvent(e);
    }

    /// <summary>Sends a new default <typeparamref name="T"/> to its handlers.</summary>
    public static void SendEvent<T>(this ICanSendEvent self) where T : new()
    {
        ArgumentNullException.ThrowIfNull(self);
        self.GetArchitecture().SendEvent<T>();
    }
}

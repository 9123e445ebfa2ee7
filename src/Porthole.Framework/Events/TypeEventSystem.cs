namespace Porthole.Framework;

/// <summary>Typed events: handlers register for an event type and receive every event of exactly that type.</summary>
public sealed class TypeEventSystem
{
    private readonly Dictionary<Type, object> _channels = [];

    /// <summary>Sends <paramref name="e"/> to the handlers of <typeparamref name="T"/>, in registration order.</summary>
    public void Send<T>(T e)
    {
        if (_channels.TryGetValue(typeof(T), out var channel))
        {
            ((HandlerList<T>)channel).Invoke(e);
        }
    }

    /// <summary>Sends a new default <typeparamref name="T"/>.</summary>
    public void Send<T>() where T : new() => Send(new T());

    /// <summary>Registers <paramref name="onEvent"/>; the handle ends the registration.</summary>
    public IUnregister Register<T>(Action<T> onEvent)
    {
        ArgumentNullException.ThrowIfNull(onEvent);
        if (!_channels.TryGetValue(typeof(T), out var channel))
        {
            channel = new HandlerList<T>();
            _channels[typeof(T)] = channel;
        }

        ((HandlerList<T>)channel).Add(onEvent);
        return new CustomUnregister(() => Unregister(onEvent));
    }

    /// <summary>Removes one registration of <paramref name="onEvent"/>.</summary>
    public void Unregister<T>(Action<T> onEvent)
    {
        if (_channels.TryGetValue(typeof(T), out var channel))
        {
            ((HandlerList<T>)channel).Remove(onEvent);
        }
    }

    /// <summary>Number of handlers registered for <typeparamref name="T"/>.</summary>
    public int HandlerCount<T>() => _channels.TryGetValue(typeof(T), out var channel) ? ((HandlerList<T>)channel).Count : 0;
}

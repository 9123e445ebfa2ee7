namespace Porthole.UI;

/// <summary>
/// A list of listeners that take one argument. <see cref="Invoke"/> calls the listeners registered when it starts,
/// so a listener may add or remove listeners while it runs; the change counts from the next call.
/// </summary>
/// <typeparam name="T">The argument type.</typeparam>
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    /// <summary>Number of registered listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Registers <paramref name="listener"/>; a listener added twice is called twice.</summary>
    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes one registration of <paramref name="listener"/>; nothing happens when it is not registered.</summary>
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>
    /// Calls every listener registered now, in order, with <paramref name="value"/>. A listener that throws does not
    /// stop the others; its exception is thrown again afterwards (several as an <see cref="AggregateException"/>).
    /// </summary>
    public void Invoke(T value)
    {
        if (_listeners.Count == 0)
        {
            return;
        }

        List<Exception>? errors = null;
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener(value);
            }
#pragma warning disable CA1031 // Collected and thrown again once every listener has run.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                (errors ??= []).Add(ex);
            }
        }

        UIEvent.ThrowIfAny(errors);
    }
}

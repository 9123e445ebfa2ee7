using System.Runtime.ExceptionServices;

namespace Porthole.UI;

/// <summary>
/// A list of parameterless listeners. <see cref="Invoke"/> calls the listeners registered when it starts, so a
/// listener may add or remove listeners (itself included) while it runs; the change counts from the next call.
/// </summary>
public class UIEvent
{
    private readonly List<Action> _listeners = [];

    /// <summary>Number of registered listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Registers <paramref name="listener"/>; a listener added twice is called twice.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes one registration of <paramref name="listener"/>; nothing happens when it is not registered.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>
    /// Calls every listener registered now, in order. A listener that throws does not stop the others; its
    /// exception is thrown again afterwards (several as an <see cref="AggregateException"/>).
    /// </summary>
    public void Invoke()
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
                listener();
            }
#pragma warning disable CA1031 // Collected and thrown again once every listener has run.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                (errors ??= []).Add(ex);
            }
        }

        ThrowIfAny(errors);
    }

    /// <summary>Throws the one collected exception as it was, or several as an <see cref="AggregateException"/>.</summary>
    internal static void ThrowIfAny(List<Exception>? errors)
    {
        if (errors is null)
        {
            return;
        }

        if (errors.Count == 1)
        {
            ExceptionDispatchInfo.Throw(errors[0]);
        }

        throw new AggregateException("Several event listeners failed.", errors);
    }
}

namespace Porthole.Framework;

/// <summary>An observable value that can be read and watched.</summary>
/// <typeparam name="T">The value type.</typeparam>
public interface IReadOnlyBindableProperty<T>
{
    /// <summary>The current value.</summary>
    T Value { get; }

    /// <summary>Registers a handler for later changes.</summary>
    IUnregister Register(Action<T> onValueChanged);

    /// <summary>Calls the handler with the current value now, then registers it for later changes.</summary>
    IUnregister RegisterWithInitValue(Action<T> onValueChanged);

    /// <summary>Removes a handler.</summary>
    void Unregister(Action<T> onValueChanged);
}

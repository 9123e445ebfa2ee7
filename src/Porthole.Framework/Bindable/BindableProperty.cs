namespace Porthole.Framework;

/// <summary>An observable value: setting it notifies the registered handlers only when the value changes.</summary>
/// <typeparam name="T">The value type.</typeparam>
public sealed class BindableProperty<T> : IReadOnlyBindableProperty<T>
{
    private readonly HandlerList<T> _handlers = new();
    private Func<T, T, bool> _comparer = static (a, b) => EqualityComparer<T>.Default.Equals(a, b);
    private T _value;

    /// <summary>Creates the value with <paramref name="initialValue"/>.</summary>
    public BindableProperty(T initialValue = default!) => _value = initialValue;

    /// <summary>The current value; setting an equal value notifies nobody.</summary>
    public T Value
    {
        get => _value;
        set
        {
            if (_comparer(value, _value))
            {
                return;
            }

            _value = value;
            _handlers.Invoke(value);
        }
    }

    /// <summary>Replaces the equality test used to decide whether a new value is a change.</summary>
    public BindableProperty<T> WithComparer(Func<T, T, bool> comparer)
    {
        _comparer = comparer ?? throw new ArgumentNullException(nameof(comparer));
        return this;
    }

    /// <summary>Sets the value without notifying anyone.</summary>
    public void SetValueWithoutEvent(T value) => _value = value;

    /// <inheritdoc />
    public IUnregister Register(Action<T> onValueChanged)
    {
        ArgumentNullException.ThrowIfNull(onValueChanged);
        _handlers.Add(onValueChanged);
        return new CustomUnregister(() => _handlers.Remove(onValueChanged));
    }

    /// <inheritdoc />
    public IUnregister RegisterWithInitValue(Action<T> onValueChanged)
    {
        ArgumentNullException.ThrowIfNull(onValueChanged);
        onValueChanged(_value);
        return Register(onValueChanged);
    }

    /// <inheritdoc />
    public void Unregister(Action<T> onValueChanged) => _handlers.Remove(onValueChanged);

    /// <inheritdoc />
    public override string ToString() => _value?.ToString() ?? string.Empty;
}

using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Porthole.Engine;

/// <summary>
/// The services the app was composed with, one per type, handed to the components of one engine: a component
/// takes what it needs from its own engine when it first runs. Giving a type twice, or asking for one that was
/// never given, is a mistake in the composition and throws.
/// </summary>
public sealed class EngineServices
{
    private readonly ConcurrentDictionary<Type, object> _services = new();

    /// <summary>Gives <paramref name="service"/> as the <typeparamref name="T"/> of this engine; throws when one was given already.</summary>
    public void Add<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (!_services.TryAdd(typeof(T), service))
        {
            throw new InvalidOperationException($"The app was composed with two {typeof(T).Name} services; it takes one.");
        }
    }

    /// <summary>Gives <paramref name="service"/> as the <typeparamref name="T"/> of this engine, in place of any given before.</summary>
    public void Replace<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        _services[typeof(T)] = service;
    }

    /// <summary>The <typeparamref name="T"/> of this engine, made by <paramref name="create"/> on first use: state a part keeps per engine.</summary>
    public T GetOrAdd<T>(Func<T> create)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        return (T)_services.GetOrAdd(typeof(T), _ => create());
    }

    /// <summary>The <typeparamref name="T"/> this engine was given; throws when it was given none.</summary>
    public T Get<T>()
        where T : class =>
        TryGet<T>(out var service)
            ? service
            : throw new InvalidOperationException($"The app was composed without its {typeof(T).Name}: nothing can take it from the engine.");

    /// <summary>The <typeparamref name="T"/> this engine was given, if any.</summary>
    public bool TryGet<T>([NotNullWhen(true)] out T? service)
        where T : class
    {
        if (_services.TryGetValue(typeof(T), out var found))
        {
            service = (T)found;
            return true;
        }

        service = null;
        return false;
    }
}

namespace Porthole.Engine;

/// <summary>
/// The frame services of one engine (its action scheduler, its tween ticker, ...): one of each type, created on
/// first use and run in the order they were created. A service that throws is logged; the others still run.
/// </summary>
public sealed class FrameServices
{
    private readonly List<IFrameService> _services = [];
    private readonly EngineLog _log;

    internal FrameServices(EngineLog log) => _log = log;

    /// <summary>The service of type <typeparamref name="T"/>, created by <paramref name="create"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class, IFrameService
    {
        ArgumentNullException.ThrowIfNull(create);
        if (Find<T>() is { } existing)
        {
            return existing;
        }

        var service = create();
        _services.Add(service);
        return service;
    }

    /// <summary>The service of type <typeparamref name="T"/>, or null when none has been created.</summary>
    public T? Find<T>() where T : class, IFrameService
    {
        foreach (var service in _services)
        {
            if (service is T found)
            {
                return found;
            }
        }

        return null;
    }

    internal void RunFrame()
    {
        // By index: a service's work may create another service, which first runs in the next step.
        var count = _services.Count;
        for (var i = 0; i < count; i++)
        {
            var service = _services[i];
            try
            {
                service.RunFrame();
            }
#pragma warning disable CA1031 // A failing service is logged; the frame goes on.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                _log.Exception(ex, service.GetType().Name);
            }
        }
    }

    /// <summary>Real seconds until any service next has work; positive infinity when none waits on time.</summary>
    public double SecondsUntilWork()
    {
        var soonest = double.PositiveInfinity;
        foreach (var service in _services)
        {
            soonest = Math.Min(soonest, service.SecondsUntilWork());
        }

        return soonest;
    }

    internal void Stop()
    {
        foreach (var service in _services)
        {
            service.Stop();
        }
    }
}

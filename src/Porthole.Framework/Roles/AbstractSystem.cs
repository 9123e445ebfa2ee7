namespace Porthole.Framework;

/// <summary>Base of systems.</summary>
public abstract class AbstractSystem : ISystem
{
    private IArchitecture? _architecture;

    /// <inheritdoc />
    public bool Initialized { get; set; }

    /// <inheritdoc />
    public IArchitecture GetArchitecture() => _architecture
        ?? throw new InvalidOperationException($"{GetType().Name} is not registered with an architecture.");

    /// <inheritdoc />
    public void SetArchitecture(IArchitecture architecture) => _architecture = architecture;

    /// <inheritdoc />
    public void Init() => OnInit();

    /// <inheritdoc />
    public void Deinit() => OnDeinit();

    /// <summary>Initialisation step of the system.</summary>
    protected abstract void OnInit();

    /// <summary>End step of the system.</summary>
    protected virtual void OnDeinit()
    {
    }
}

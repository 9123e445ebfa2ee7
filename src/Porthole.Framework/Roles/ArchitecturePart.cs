namespace Porthole.Framework;

/// <summary>Base of the parts an architecture registers and initialises: systems and models.</summary>
public abstract class ArchitecturePart : ICanSetArchitecture, IBelongToArchitecture, ICanInit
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

    /// <summary>Initialisation step.</summary>
    protected abstract void OnInit();

    /// <summary>End step.</summary>
    protected virtual void OnDeinit()
    {
    }
}

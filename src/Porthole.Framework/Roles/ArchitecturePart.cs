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

    // Explicit, so a part may declare an Init of its own: the architecture reaches these through ICanInit only.
    void ICanInit.Init() => OnInit();

    void ICanInit.Deinit() => OnDeinit();

    /// <summary>Initialisation step.</summary>
    protected abstract void OnInit();

    /// <summary>End step.</summary>
    protected virtual void OnDeinit()
    {
    }
}

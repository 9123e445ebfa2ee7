namespace Porthole.Framework;

/// <summary>Base of models.</summary>
public abstract class AbstractModel : IModel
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

    /// <summary>Initialisation step of the model.</summary>
    protected abstract void OnInit();

    /// <summary>End step of the model.</summary>
    protected virtual void OnDeinit()
    {
    }
}

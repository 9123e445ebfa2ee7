namespace Porthole.Framework;

/// <summary>Base of commands.</summary>
public abstract class AbstractCommand : ICommand
{
    private IArchitecture? _architecture;

    /// <inheritdoc />
    public IArchitecture GetArchitecture() => _architecture
        ?? throw new InvalidOperationException($"{GetType().Name} has not been sent through an architecture.");

    /// <inheritdoc />
    public void SetArchitecture(IArchitecture architecture) => _architecture = architecture;

    /// <inheritdoc />
    public void Execute() => OnExecute();

    /// <summary>The command's execute step.</summary>
    protected abstract void OnExecute();
}

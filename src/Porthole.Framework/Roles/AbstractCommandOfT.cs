namespace Porthole.Framework;

/// <summary>Base of commands with a result.</summary>
/// <typeparam name="TResult">The result type.</typeparam>
public abstract class AbstractCommand<TResult> : ICommand<TResult>
{
    private IArchitecture? _architecture;

    /// <inheritdoc />
    public IArchitecture GetArchitecture() => _architecture
        ?? throw new InvalidOperationException($"{GetType().Name} has not been sent through an architecture.");

    /// <inheritdoc />
    public void SetArchitecture(IArchitecture architecture) => _architecture = architecture;

    /// <inheritdoc />
    public TResult Execute() => OnExecute();

    /// <summary>The command's execute step.</summary>
    protected abstract TResult OnExecute();
}

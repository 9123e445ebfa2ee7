namespace Porthole.Framework;

/// <summary>A command that returns a result.</summary>
/// <typeparam name="TResult">The result type.</typeparam>
public interface ICommand<out TResult> : ICanSetArchitecture, ICanGetSystem, ICanGetModel, ICanGetUtility, ICanSendEvent, ICanSendCommand
{
    /// <summary>Execute step.</summary>
    TResult Execute();
}

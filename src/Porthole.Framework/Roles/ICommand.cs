namespace Porthole.Framework;

/// <summary>A command: one change of shared state, run through the architecture.</summary>
public interface ICommand : ICanSetArchitecture, ICanGetSystem, ICanGetModel, ICanGetUtility, ICanSendEvent, ICanSendCommand
{
    /// <summary>Execute step.</summary>
    void Execute();
}

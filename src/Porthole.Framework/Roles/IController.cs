namespace Porthole.Framework;

/// <summary>A controller (a panel or component): reads state, sends commands and listens to events.</summary>
public interface IController : ICanGetSystem, ICanGetModel, ICanGetUtility, ICanSendCommand, ICanRegisterEvent
{
}

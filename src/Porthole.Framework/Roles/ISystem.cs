namespace Porthole.Framework;

/// <summary>A system: app logic that reacts to events and drives models.</summary>
public interface ISystem : ICanSetArchitecture, ICanGetModel, ICanGetUtility, ICanGetSystem, ICanRegisterEvent, ICanSendEvent, ICanSendCommand, ICanInit
{
}

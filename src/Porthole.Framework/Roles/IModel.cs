namespace Porthole.Framework;

/// <summary>A model: shared state, usually held in observable values.</summary>
public interface IModel : ICanSetArchitecture, ICanGetUtility, ICanSendEvent, ICanInit
{
}

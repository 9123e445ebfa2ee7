namespace Porthole.Framework;

/// <summary>May register event handlers with its architecture.</summary>
public interface ICanRegisterEvent : IBelongToArchitecture
{
}

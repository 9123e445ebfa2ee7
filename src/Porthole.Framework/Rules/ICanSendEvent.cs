namespace Porthole.Framework;

/// <summary>May send events through its architecture.</summary>
public interface ICanSendEvent : IBelongToArchitecture
{
}

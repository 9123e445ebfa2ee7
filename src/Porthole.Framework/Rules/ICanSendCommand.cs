namespace Porthole.Framework;

/// <summary>May send commands through its architecture.</summary>
public interface ICanSendCommand : IBelongToArchitecture
{
}

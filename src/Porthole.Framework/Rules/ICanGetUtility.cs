namespace Porthole.Framework;

/// <summary>May get utilities from its architecture.</summary>
public interface ICanGetUtility : IBelongToArchitecture
{
}

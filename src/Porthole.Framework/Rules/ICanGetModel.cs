namespace Porthole.Framework;

/// <summary>May get models from its architecture.</summary>
public interface ICanGetModel : IBelongToArchitecture
{
}

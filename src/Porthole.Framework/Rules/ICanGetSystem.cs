namespace Porthole.Framework;

/// <summary>May get systems from its architecture.</summary>
public interface ICanGetSystem : IBelongToArchitecture
{
}

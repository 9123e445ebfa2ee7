namespace Porthole.Panels;

/// <summary>
/// Marks a panel field or property that a template may leave without a child of its name: the panel finds
/// what it needs another way, so no warning is written when nothing binds it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class OptionalBindingAttribute : Attribute
{
}

namespace Porthole.Framework;

/// <summary>Base of systems.</summary>
public abstract class AbstractSystem : ArchitecturePart, ISystem
{
}

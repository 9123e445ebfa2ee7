namespace Porthole.Framework;

/// <summary>Base of models.</summary>
public abstract class AbstractModel : ArchitecturePart, IModel
{
}

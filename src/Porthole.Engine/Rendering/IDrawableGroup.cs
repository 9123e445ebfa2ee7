namespace Porthole.Engine;

/// <summary>A drawable that wraps its children, such as a clipping mask: it is told when they have been drawn.</summary>
public interface IDrawableGroup : IDrawable
{
    /// <summary>Appends the steps that close the group, after every child has been drawn.</summary>
    void EndChildren(DrawList list);
}

namespace Porthole.Engine;

/// <summary>A component that contributes drawing steps when its object is active.</summary>
public interface IDrawable
{
    /// <summary>Appends this component's steps to <paramref name="list"/>.</summary>
    void AppendDrawCommands(DrawList list);
}

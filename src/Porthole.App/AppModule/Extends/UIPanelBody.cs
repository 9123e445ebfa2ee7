using Porthole.Engine;

namespace AppModule.Extends;

/// <summary>Marks the body of a pop-up panel: the part that pops in when shown and shrinks when closed.</summary>
public sealed class UIPanelBody : Component
{
}

using Porthole.Engine;

namespace AppModule.Extends;

/// <summary>Marks the button that closes a pop-up panel; the same object carries the button.</summary>
public sealed class UICloseButton : Component
{
}

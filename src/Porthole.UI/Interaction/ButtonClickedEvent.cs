namespace Porthole.UI;

/// <summary>The listeners of a <see cref="Button"/>'s click.</summary>
public sealed class ButtonClickedEvent : UIEvent
{
}

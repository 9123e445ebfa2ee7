using System.Numerics;

namespace Porthole.UI;

/// <summary>The listeners told a <see cref="ScrollRect"/>'s new normalized position when it changes.</summary>
public sealed class ScrollRectEvent : UIEvent<Vector2>
{
}

using System.Numerics;
using Porthole.Engine;

namespace Porthole.UI;

/// <summary>Says which pointer shape an object wants while the pointer is over it (or it holds the press).</summary>
public interface ICursorSource
{
    /// <summary>The shape at <paramref name="screenPoint"/> (pixels from the lower-left); null leaves it to the objects above.</summary>
    CursorShape? CursorAt(Vector2 screenPoint);
}

using System.Numerics;

namespace Porthole.Engine;

/// <summary>What a backend read from its input devices for one frame.</summary>
public sealed class InputSnapshot
{
    /// <summary>Mouse position in screen pixels, origin at the lower-left corner.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Whether the primary mouse button is held.</summary>
    public bool MouseDown { get; set; }

    /// <summary>Wheel movement this frame; positive y scrolls up.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Touch points held this frame, in screen pixels, origin at the lower-left corner.</summary>
    public List<Vector2> Touches { get; } = [];

    /// <summary>Keys that went down, or repeated while held, this frame.</summary>
    public List<Key> KeysPressed { get; } = [];

    /// <summary>Text typed this frame.</summary>
    public string TypedText { get; set; } = string.Empty;

    /// <summary>Whether either Shift key is held.</summary>
    public bool ShiftDown { get; set; }

    /// <summary>Clears the per-frame parts (wheel, keys, text), keeping what is held.</summary>
    public void ClearFrameEvents()
    {
        ScrollDelta = Vector2.Zero;
        KeysPressed.Clear();
        TypedText = string.Empty;
    }
}

using System.Numerics;

namespace Porthole.Engine;

/// <summary>
/// What a backend read from its input devices for one frame: the events in the order they happened, and the
/// level state at the end of the frame. A backend that cannot see single events fills in only the levels and the
/// per-frame lists, and the engine makes events of what changed.
/// </summary>
public sealed class InputSnapshot
{
    /// <summary>This frame's events, in the order they happened.</summary>
    public List<InputEvent> Events { get; } = [];

    /// <summary>Mouse position in screen pixels, origin at the lower-left corner.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Whether the primary mouse button is held at the end of the frame.</summary>
    public bool MouseDown { get; set; }

    /// <summary>Wheel movement this frame not given as events; positive y scrolls up.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Touch points held this frame, in screen pixels, origin at the lower-left corner.</summary>
    public List<Vector2> Touches { get; } = [];

    /// <summary>Keys that went down, or repeated while held, this frame, not given as events.</summary>
    public List<Key> KeysPressed { get; } = [];

    /// <summary>Text typed this frame not given as events.</summary>
    public string TypedText { get; set; } = string.Empty;

    /// <summary>Whether either Shift key is held.</summary>
    public bool ShiftDown { get; set; }

    /// <summary>The modifier keys held at the end of the frame (Shift also from <see cref="ShiftDown"/>).</summary>
    public KeyModifiers Modifiers { get; set; }

    /// <summary>Clears the per-frame parts (events, wheel, keys, text), keeping what is held.</summary>
    public void ClearFrameEvents()
    {
        Events.Clear();
        ScrollDelta = Vector2.Zero;
        KeysPressed.Clear();
        TypedText = string.Empty;
    }
}

namespace Porthole.Engine;

/// <summary>What happened in one input event.</summary>
public enum InputEventKind
{
    /// <summary>The pointer moved to <see cref="InputEvent.Position"/>.</summary>
    PointerMoved,

    /// <summary>A pointer button went down.</summary>
    ButtonPressed,

    /// <summary>A pointer button came up.</summary>
    ButtonReleased,

    /// <summary>The wheel turned by <see cref="InputEvent.WheelDelta"/>.</summary>
    Wheel,

    /// <summary>A key went down (or repeated while held); <see cref="InputEvent.Text"/> holds what it types, if anything.</summary>
    KeyDown,

    /// <summary>A key came up.</summary>
    KeyUp,

    /// <summary>Text typed without a key of its own (an input method, or a backend that reads characters apart from keys).</summary>
    Text,
}

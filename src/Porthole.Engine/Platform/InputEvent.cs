using System.Numerics;

namespace Porthole.Engine;

/// <summary>
/// One input event, in the order it happened: a move, a button press or release, a wheel turn, a key or typed
/// text. Positions are screen pixels from the lower-left corner; <see cref="TimeSeconds"/> is on the backend's clock.
/// </summary>
/// <param name="Kind">What happened.</param>
/// <param name="Position">Where the pointer was.</param>
/// <param name="TimeSeconds">When it happened, on the engine's clock.</param>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, double TimeSeconds)
{
    /// <summary>The button of a press or release; <see cref="PointerButton.None"/> otherwise.</summary>
    public PointerButton Button { get; init; }

    /// <summary>The modifier keys held when it happened.</summary>
    public KeyModifiers Modifiers { get; init; }

    /// <summary>The key of a key event; <see cref="Engine.Key.None"/> for a key the engine has no name for.</summary>
    public Key Key { get; init; }

    /// <summary>What a key types (empty for keys that type nothing, and for combinations with Control or Alt), or the text of a text event.</summary>
    public string Text { get; init; } = string.Empty;

    /// <summary>Wheel movement of a wheel event, in wheel steps (fractions for smooth wheels); positive y scrolls up, positive x scrolls left.</summary>
    public Vector2 WheelDelta { get; init; }

    /// <summary>Whether a key-down repeats a key held down.</summary>
    public bool IsRepeat { get; init; }

    /// <summary>A move of the pointer to <paramref name="position"/>.</summary>
    public static InputEvent Moved(Vector2 position, double timeSeconds, KeyModifiers modifiers = KeyModifiers.None) =>
        new(InputEventKind.PointerMoved, position, timeSeconds) { Modifiers = modifiers };

    /// <summary>A press of <paramref name="button"/> at <paramref name="position"/>.</summary>
    public static InputEvent Pressed(PointerButton button, Vector2 position, double timeSeconds, KeyModifiers modifiers = KeyModifiers.None) =>
        new(InputEventKind.ButtonPressed, position, timeSeconds) { Button = button, Modifiers = modifiers };

    /// <summary>A release of <paramref name="button"/> at <paramref name="position"/>.</summary>
    public static InputEvent Released(PointerButton button, Vector2 position, double timeSeconds, KeyModifiers modifiers = KeyModifiers.None) =>
        new(InputEventKind.ButtonReleased, position, timeSeconds) { Button = button, Modifiers = modifiers };

    /// <summary>A wheel turn of <paramref name="delta"/> steps at <paramref name="position"/>.</summary>
    public static InputEvent Wheeled(Vector2 delta, Vector2 position, double timeSeconds, KeyModifiers modifiers = KeyModifiers.None) =>
        new(InputEventKind.Wheel, position, timeSeconds) { WheelDelta = delta, Modifiers = modifiers };

    /// <summary>A key going down that types <paramref name="text"/> (empty for none).</summary>
    public static InputEvent KeyPressed(Key key, string text, Vector2 position, double timeSeconds, KeyModifiers modifiers = KeyModifiers.None, bool repeat = false) =>
        new(InputEventKind.KeyDown, position, timeSeconds) { Key = key, Text = text ?? string.Empty, Modifiers = modifiers, IsRepeat = repeat };

    /// <summary>A key coming up.</summary>
    public static InputEvent KeyReleased(Key key, Vector2 position, double timeSeconds, KeyModifiers modifiers = KeyModifiers.None) =>
        new(InputEventKind.KeyUp, position, timeSeconds) { Key = key, Modifiers = modifiers };

    /// <summary>Text typed without a key of its own.</summary>
    public static InputEvent Typed(string text, Vector2 position, double timeSeconds, KeyModifiers modifiers = KeyModifiers.None) =>
        new(InputEventKind.Text, position, timeSeconds) { Text = text ?? string.Empty, Modifiers = modifiers };
}

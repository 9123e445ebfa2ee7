using System.Numerics;

namespace Porthole.Engine.Raylib;

/// <summary>
/// X pointer button numbers to engine buttons and wheel steps: 1 left, 2 middle, 3 right, 8 back, 9 forward;
/// 4 to 7 are the wheel (up, down, left, right), one step per press.
/// </summary>
internal static class X11Buttons
{
    /// <summary>The engine button of X button <paramref name="button"/>, or none for wheel and unknown buttons.</summary>
    public static PointerButton ButtonOf(int button) => button switch
    {
        1 => PointerButton.Left,
        2 => PointerButton.Middle,
        3 => PointerButton.Right,
        8 => PointerButton.Back,
        9 => PointerButton.Forward,
        _ => PointerButton.None,
    };

    /// <summary>The wheel step of X button <paramref name="button"/> (positive y up, positive x left), or zero for other buttons.</summary>
    public static Vector2 WheelStepOf(int button) => button switch
    {
        4 => new Vector2(0, 1),
        5 => new Vector2(0, -1),
        6 => new Vector2(1, 0),
        7 => new Vector2(-1, 0),
        _ => Vector2.Zero,
    };

    /// <summary>
    /// The logical button of physical button <paramref name="physical"/> under the pointer mapping
    /// <paramref name="mapping"/> (entry n is the logical button of physical button n + 1, as XGetPointerMapping
    /// gives it). Raw events report physical buttons, so a left-handed mapping is applied here.
    /// </summary>
    public static int LogicalButton(int physical, ReadOnlySpan<byte> mapping) =>
        physical >= 1 && physical <= mapping.Length ? mapping[physical - 1] : physical;
}

/*
 * Translates Raylib keyboard keys to engine keys through one table, which feeds the lookup method
 * and can also be walked directly as a list of pairs. The mapping is many-to-one: the main Enter
 * and the keypad Enter both give Key.Enter, so an engine key does not always lead back to a single
 * Raylib key, while left and right Shift, Control, Alt and Super stay apart. A key is recognised
 * only if it has a row, so supporting another one means adding a pair and leaves the lookup
 * unchanged.
 */
using Raylib_cs;

namespace Porthole.Engine.Raylib;

/// <summary>Maps Raylib keyboard keys to engine keys.</summary>
internal static class RaylibKeys
{
    /// <summary>Every Raylib key the engine reports, with its engine key.</summary>
    public static readonly (KeyboardKey Raylib, Key Engine)[] Mapped =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Grave, Key.Backquote),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.PageUp, Key.PageUp),
        (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End),
        (KeyboardKey.Insert, Key.Insert),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.F1, Key.F1),
        (KeyboardKey.F2, Key.F2),
        (KeyboardKey.F3, Key.F3),
        (KeyboardKey.F4, Key.F4),
        (KeyboardKey.F5, Key.F5),
        (KeyboardKey.F6, Key.F6),
        (KeyboardKey.F7, Key.F7),
        (KeyboardKey.F8, Key.F8),
        (KeyboardKey.F9, Key.F9),
        (KeyboardKey.F10, Key.F10),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.F12, Key.F12),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.B, Key.B),
        (KeyboardKey.C, Key.C),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.E, Key.E),
        (KeyboardKey.F, Key.F),
        (KeyboardKey.G, Key.G),
        (KeyboardKey.H, Key.H),
        (KeyboardKey.I, Key.I),
        (KeyboardKey.J, Key.J),
        (KeyboardKey.K, Key.K),
        (KeyboardKey.L, Key.L),
        (KeyboardKey.M, Key.M),
        (KeyboardKey.N, Key.N),
        (KeyboardKey.O, Key.O),
        (KeyboardKey.P, Key.P),
        (KeyboardKey.Q, Key.Q),
        (KeyboardKey.R, Key.R),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.T, Key.T),
        (KeyboardKey.U, Key.U),
        (KeyboardKey.V, Key.V),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.X, Key.X),
        (KeyboardKey.Y, Key.Y),
        (KeyboardKey.Z, Key.Z),
        (KeyboardKey.Zero, Key.Digit0),
        (KeyboardKey.One, Key.Digit1),
        (KeyboardKey.Two, Key.Digit2),
        (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4),
        (KeyboardKey.Five, Key.Digit5),
        (KeyboardKey.Six, Key.Digit6),
        (KeyboardKey.Seven, Key.Digit7),
        (KeyboardKey.Eight, Key.Digit8),
        (KeyboardKey.Nine, Key.Digit9),
        (KeyboardKey.Minus, Key.Minus),
        (KeyboardKey.Equal, Key.Equal),
        (KeyboardKey.LeftBracket, Key.BracketLeft),
        (KeyboardKey.RightBracket, Key.BracketRight),
        (KeyboardKey.Backslash, Key.Backslash),
        (KeyboardKey.Semicolon, Key.Semicolon),
        (KeyboardKey.Apostrophe, Key.Quote),
        (KeyboardKey.Comma, Key.Comma),
        (KeyboardKey.Period, Key.Period),
        (KeyboardKey.Slash, Key.Slash),
        (KeyboardKey.LeftShift, Key.ShiftLeft),
        (KeyboardKey.RightShift, Key.ShiftRight),
        (KeyboardKey.LeftControl, Key.ControlLeft),
        (KeyboardKey.RightControl, Key.ControlRight),
        (KeyboardKey.LeftAlt, Key.AltLeft),
        (KeyboardKey.RightAlt, Key.AltRight),
        (KeyboardKey.LeftSuper, Key.MetaLeft),
        (KeyboardKey.RightSuper, Key.MetaRight),
        (KeyboardKey.CapsLock, Key.CapsLock),
        (KeyboardKey.KeyboardMenu, Key.ContextMenu),
    ];

    /// <summary>The engine key for <paramref name="key"/>, or <see cref="Key.None"/>.</summary>
    public static Key ToEngine(KeyboardKey key)
    {
        // A linear scan from the top that stops at the first match. Each Raylib key has a single
        // row, so row order does not affect the result; a second row for the same key would never
        // be reached here, yet code walking the table would still see it.
        foreach (var (raylib, engine) in Mapped)
        {
            if (raylib == key)
            {
                // For example, KpEnter passes the Escape and Enter rows, matches the third and
                // returns Key.Enter.
                return engine;
            }
        }

        // Reached only after the whole table was compared, as for the keypad digit Kp0, which has
        // no row. An unmapped key is an ordinary result and not an exception, so callers have to
        // expect Key.None.
        return Key.None;
    }
}

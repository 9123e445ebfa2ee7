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
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.F1, Key.F1),
        (KeyboardKey.F12, Key.F12),
    ];

    /// <summary>The engine key for <paramref name="key"/>, or <see cref="Key.None"/>.</summary>
    public static Key ToEngine(KeyboardKey key)
    {
        foreach (var (raylib, engine) in Mapped)
        {
            if (raylib == key)
            {
                return engine;
            }
        }

        return Key.None;
    }
}

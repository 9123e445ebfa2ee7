namespace Porthole.Engine;

/// <summary>Keyboard keys the engine reports.</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None,

    /// <summary>Escape.</summary>
    Escape,

    /// <summary>Enter or Return.</summary>
    Enter,

    /// <summary>Backspace.</summary>
    Backspace,

    /// <summary>Tab.</summary>
    Tab,

    /// <summary>Space bar.</summary>
    Space,

    /// <summary>Backquote / grave accent.</summary>
    Backquote,

    /// <summary>Arrow left.</summary>
    Left,

    /// <summary>Arrow right.</summary>
    Right,

    /// <summary>Arrow up.</summary>
    Up,

    /// <summary>Arrow down.</summary>
    Down,

    /// <summary>Page up.</summary>
    PageUp,

    /// <summary>Page down.</summary>
    PageDown,

    /// <summary>Home.</summary>
    Home,

    /// <summary>End.</summary>
    End,

    /// <summary>Delete.</summary>
    Delete,

    /// <summary>Function key F1.</summary>
    F1,

    /// <summary>Function key F12.</summary>
    F12,

    /// <summary>Function key F2.</summary>
    F2,

    /// <summary>Function key F3.</summary>
    F3,

    /// <summary>Function key F4.</summary>
    F4,

    /// <summary>Function key F5.</summary>
    F5,

    /// <summary>Function key F6.</summary>
    F6,

    /// <summary>Function key F7.</summary>
    F7,

    /// <summary>Function key F8.</summary>
    F8,

    /// <summary>Function key F9.</summary>
    F9,

    /// <summary>Function key F10.</summary>
    F10,

    /// <summary>Function key F11.</summary>
    F11,

    /// <summary>Insert.</summary>
    Insert,

    /// <summary>The A key.</summary>
    A,

    /// <summary>The B key.</summary>
    B,

    /// <summary>The C key.</summary>
    C,

    /// <summary>The D key.</summary>
    D,

    /// <summary>The E key.</summary>
    E,

    /// <summary>The F key.</summary>
    F,

    /// <summary>The G key.</summary>
    G,

    /// <summary>The H key.</summary>
    H,

    /// <summary>The I key.</summary>
    I,

    /// <summary>The J key.</summary>
    J,

    /// <summary>The K key.</summary>
    K,

    /// <summary>The L key.</summary>
    L,

    /// <summary>The M key.</summary>
    M,

    /// <summary>The N key.</summary>
    N,

    /// <summary>The O key.</summary>
    O,

    /// <summary>The P key.</summary>
    P,

    /// <summary>The Q key.</summary>
    Q,

    /// <summary>The R key.</summary>
    R,

    /// <summary>The S key.</summary>
    S,

    /// <summary>The T key.</summary>
    T,

    /// <summary>The U key.</summary>
    U,

    /// <summary>The V key.</summary>
    V,

    /// <summary>The W key.</summary>
    W,

    /// <summary>The X key.</summary>
    X,

    /// <summary>The Y key.</summary>
    Y,

    /// <summary>The Z key.</summary>
    Z,

    /// <summary>The 0 key of the main block.</summary>
    Digit0,

    /// <summary>The 1 key of the main block.</summary>
    Digit1,

    /// <summary>The 2 key of the main block.</summary>
    Digit2,

    /// <summary>The 3 key of the main block.</summary>
    Digit3,

    /// <summary>The 4 key of the main block.</summary>
    Digit4,

    /// <summary>The 5 key of the main block.</summary>
    Digit5,

    /// <summary>The 6 key of the main block.</summary>
    Digit6,

    /// <summary>The 7 key of the main block.</summary>
    Digit7,

    /// <summary>The 8 key of the main block.</summary>
    Digit8,

    /// <summary>The 9 key of the main block.</summary>
    Digit9,

    /// <summary>Minus / underscore.</summary>
    Minus,

    /// <summary>Equals / plus.</summary>
    Equal,

    /// <summary>Left bracket / brace.</summary>
    BracketLeft,

    /// <summary>Right bracket / brace.</summary>
    BracketRight,

    /// <summary>Backslash / bar.</summary>
    Backslash,

    /// <summary>Semicolon / colon.</summary>
    Semicolon,

    /// <summary>Apostrophe / double quote.</summary>
    Quote,

    /// <summary>Comma / less-than.</summary>
    Comma,

    /// <summary>Full stop / greater-than.</summary>
    Period,

    /// <summary>Slash / question mark.</summary>
    Slash,

    /// <summary>The extra key beside the left Shift on ISO keyboards.</summary>
    IntlBackslash,

    /// <summary>Left Shift.</summary>
    ShiftLeft,

    /// <summary>Right Shift.</summary>
    ShiftRight,

    /// <summary>Left Control.</summary>
    ControlLeft,

    /// <summary>Right Control.</summary>
    ControlRight,

    /// <summary>Left Alt.</summary>
    AltLeft,

    /// <summary>Right Alt (AltGr).</summary>
    AltRight,

    /// <summary>Left Super.</summary>
    MetaLeft,

    /// <summary>Right Super.</summary>
    MetaRight,

    /// <summary>Caps Lock.</summary>
    CapsLock,

    /// <summary>The context menu key.</summary>
    ContextMenu,
}

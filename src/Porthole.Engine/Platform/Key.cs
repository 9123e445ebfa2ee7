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
}

namespace Porthole.Engine;

/// <summary>A pointer button.</summary>
public enum PointerButton
{
    /// <summary>No button (moves, wheel and keys).</summary>
    None,

    /// <summary>The primary button, or a touch.</summary>
    Left,

    /// <summary>The secondary button.</summary>
    Right,

    /// <summary>The middle button (the wheel pressed).</summary>
    Middle,

    /// <summary>The back side button.</summary>
    Back,

    /// <summary>The forward side button.</summary>
    Forward,
}

namespace Porthole.Engine;

/// <summary>Modifier keys held during an input event.</summary>
[Flags]
public enum KeyModifiers
{
    /// <summary>No modifier.</summary>
    None = 0,

    /// <summary>Either Shift key.</summary>
    Shift = 1,

    /// <summary>Either Control key.</summary>
    Control = 2,

    /// <summary>Either Alt key.</summary>
    Alt = 4,

    /// <summary>Either Super (Windows, Command) key.</summary>
    Meta = 8,
}

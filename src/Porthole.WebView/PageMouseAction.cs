namespace Porthole.WebView;

/// <summary>What the pointer did, as sent to the page.</summary>
internal enum PageMouseAction
{
    /// <summary>The pointer moved (with the left button held or not).</summary>
    Moved,

    /// <summary>The left button went down.</summary>
    Pressed,

    /// <summary>The left button came up.</summary>
    Released,

    /// <summary>The wheel turned.</summary>
    Wheel,
}

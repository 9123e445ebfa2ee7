namespace Porthole.WebView.Page;

/// <summary>What the pointer did, as sent to the page.</summary>
internal enum PageMouseAction
{
    /// <summary>The pointer moved (with buttons held or not).</summary>
    Moved,

    /// <summary>A button went down.</summary>
    Pressed,

    /// <summary>A button came up.</summary>
    Released,

    /// <summary>The wheel turned.</summary>
    Wheel,
}

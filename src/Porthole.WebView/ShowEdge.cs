namespace Porthole.WebView;

/// <summary>The screen edge a web view slides in from when shown, or none.</summary>
public enum ShowEdge
{
    /// <summary>No slide.</summary>
    None,

    /// <summary>Slides in from the top edge.</summary>
    Top,

    /// <summary>Slides in from the bottom edge.</summary>
    Bottom,

    /// <summary>Slides in from the left edge.</summary>
    Left,

    /// <summary>Slides in from the right edge.</summary>
    Right,
}

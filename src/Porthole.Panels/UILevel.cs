namespace Porthole.Panels;

/// <summary>The layers of the root canvas, in draw order: a later level draws above an earlier one.</summary>
public enum UILevel
{
    /// <summary>Backdrops behind every page.</summary>
    Bg,

    /// <summary>Full-screen pages.</summary>
    Base,

    /// <summary>Bars and overlays shared by the pages, above them.</summary>
    Common,

    /// <summary>Dialogs and pop-ups above the pages.</summary>
    PopUp,

    /// <summary>Tips, toasts and loading veils above everything.</summary>
    Forward,
}

namespace Porthole.Panels;

/// <summary>Where a panel is in its lifecycle.</summary>
public enum PanelState
{
    /// <summary>Being set up, opened and shown.</summary>
    Opening,

    /// <summary>Open and visible.</summary>
    Opened,

    /// <summary>Open but hidden (its object inactive).</summary>
    Hidden,

    /// <summary>Running its close steps.</summary>
    Closing,

    /// <summary>Closed; its scene object is destroyed.</summary>
    Closed,
}

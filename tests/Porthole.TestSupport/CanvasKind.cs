namespace Porthole.TestSupport;

/// <summary>How the test canvas is placed.</summary>
public enum CanvasKind
{
    /// <summary>Overlay, scale 1: canvas units are pixels.</summary>
    Overlay,

    /// <summary>Overlay with a scaler: reference 400 × 300 on the 800 × 600 screen, scale 2.</summary>
    OverlayScaled,

    /// <summary>Screen-space camera canvas in front of a perspective camera (60° field of view), scale 1.</summary>
    PerspectiveCamera,

    /// <summary>Screen-space camera canvas with the scale-2 scaler.</summary>
    PerspectiveCameraScaled,
}

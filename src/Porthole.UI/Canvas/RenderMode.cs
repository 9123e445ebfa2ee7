namespace Porthole.UI;

/// <summary>How a canvas is placed.</summary>
public enum RenderMode
{
    /// <summary>Drawn over everything in screen pixels; world points are screen points.</summary>
    ScreenSpaceOverlay,

    /// <summary>Placed in front of a camera at a plane distance, filling its view.</summary>
    ScreenSpaceCamera,

    /// <summary>A rectangle in the world, seen through a camera.</summary>
    WorldSpace,
}

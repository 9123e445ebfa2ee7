namespace Porthole.Engine;

/// <summary>Where a scene object or component stands in its life; each state follows the one before.</summary>
public enum DestroyState
{
    /// <summary>In use; no destroy has been asked for.</summary>
    Alive,

    /// <summary>A destroy has been asked for; it is carried out when the frame step ends.</summary>
    Pending,

    /// <summary>Its destroyed steps are running.</summary>
    Destroying,

    /// <summary>Destroyed; it must not be used.</summary>
    Destroyed,
}

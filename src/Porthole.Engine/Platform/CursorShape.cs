namespace Porthole.Engine;

/// <summary>The pointer's shape.</summary>
public enum CursorShape
{
    /// <summary>The ordinary arrow.</summary>
    Arrow,

    /// <summary>A pointing hand, over links and buttons.</summary>
    Hand,

    /// <summary>A text I-beam, over text that can be typed into or selected.</summary>
    IBeam,
}

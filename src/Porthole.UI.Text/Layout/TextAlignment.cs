namespace Porthole.UI.Text;

/// <summary>
/// Where text sits in its rectangle: top, middle or bottom, and left, centre, right or justified (stretched to
/// the full width on lines that wrap; the last line of a paragraph stays left).
/// </summary>
public enum TextAlignment
{
    /// <summary>Top edge, left edge.</summary>
    TopLeft = 0,

    /// <summary>Top edge, centred across.</summary>
    TopCenter = 1,

    /// <summary>Top edge, right edge.</summary>
    TopRight = 2,

    /// <summary>Top edge, justified.</summary>
    TopJustified = 3,

    /// <summary>Centred up and down, left edge.</summary>
    MiddleLeft = 4,

    /// <summary>Centred both ways.</summary>
    MiddleCenter = 5,

    /// <summary>Centred up and down, right edge.</summary>
    MiddleRight = 6,

    /// <summary>Centred up and down, justified.</summary>
    MiddleJustified = 7,

    /// <summary>Bottom edge, left edge.</summary>
    BottomLeft = 8,

    /// <summary>Bottom edge, centred across.</summary>
    BottomCenter = 9,

    /// <summary>Bottom edge, right edge.</summary>
    BottomRight = 10,

    /// <summary>Bottom edge, justified.</summary>
    BottomJustified = 11,
}

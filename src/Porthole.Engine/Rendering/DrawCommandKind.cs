namespace Porthole.Engine;

/// <summary>What a draw command draws.</summary>
public enum DrawCommandKind
{
    /// <summary>A filled rectangle, with rounded corners when <see cref="DrawCommand.CornerRadius"/> is above 0.</summary>
    FillRectangle,

    /// <summary>A line of text centred in its rectangle, in the default font.</summary>
    Text,

    /// <summary>Part of a texture stretched over the rectangle, tinted, optionally through a material.</summary>
    Texture,

    /// <summary>A soft shadow: the rectangle blurred by <see cref="DrawCommand.Softness"/> pixels.</summary>
    Shadow,

    /// <summary>Positioned glyphs of <see cref="DrawCommand.Glyphs"/>.</summary>
    Glyphs,

    /// <summary>Starts clipping later steps to the rectangle (intersected with any clip already in force).</summary>
    PushClip,

    /// <summary>Ends the clip started by the matching <see cref="PushClip"/>.</summary>
    PopClip,

    /// <summary>
    /// A ring <see cref="DrawCommand.Thickness"/> pixels wide along the inside of the rectangle's edge, with corners
    /// of <see cref="DrawCommand.CornerRadius"/> on its outer edge.
    /// </summary>
    RoundedOutline,
}

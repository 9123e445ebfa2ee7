namespace Porthole.Engine;

/// <summary>Anything drawn with one tint colour that can be read and written, such as images and text labels.</summary>
public interface IColorTarget
{
    /// <summary>The tint colour, alpha included.</summary>
    Color Color { get; set; }
}

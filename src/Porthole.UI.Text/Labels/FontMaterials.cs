using System.Runtime.CompilerServices;
using Porthole.Engine;

namespace Porthole.UI.Text;

/// <summary>
/// Materials for distance-field text: the shader name, its property names and the shared default material of
/// each font.
/// </summary>
public static class FontMaterials
{
    /// <summary>The shader backends draw distance-field glyphs with.</summary>
    public const string ShaderName = "Text/DistanceField";

    /// <summary>Colour property: the outline colour.</summary>
    public const string OutlineColorProperty = "_OutlineColor";

    /// <summary>Float property: the outline width, a fraction of the distance field (0 for none, up to about 1).</summary>
    public const string OutlineWidthProperty = "_OutlineWidth";

    private static readonly ConditionalWeakTable<FontAsset, Material> _defaults = new();
    private static readonly Material _noFont = Create();

    /// <summary>A new text material: black outline of width 0.</summary>
    public static Material Create()
    {
        var material = new Material(ShaderName);
        material.SetColor(OutlineColorProperty, Color.Black);
        material.SetFloat(OutlineWidthProperty, 0);
        return material;
    }

    /// <summary>The material shared by every label of <paramref name="font"/> that has no material of its own.</summary>
    public static Material DefaultFor(FontAsset? font) => font is null ? _noFont : _defaults.GetValue(font, static _ => Create());
}

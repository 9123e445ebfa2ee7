using Porthole.Engine;
using Porthole.UI.Text;

namespace AppModule.Extends;

/// <summary>Gives its rich text label an outlined copy of the shared font material when it first runs.</summary>
public sealed class OutlineText : Component
{
    /// <summary>Outline colour.</summary>
    public Color outlineColor = new(0, 0, 0, 1);

    /// <summary>Outline width in the font shader's units.</summary>
    public float outlineWidth = 0.2f;

    /// <inheritdoc />
    protected override void Start()
    {
        if (GetComponent<RichTextLabel>() is not { } label)
        {
            return;
        }

        var material = new Material(label.SharedFontMaterial);
        material.SetColor(FontMaterials.OutlineColorProperty, outlineColor);
        material.SetFloat(FontMaterials.OutlineWidthProperty, outlineWidth);
        label.FontMaterial = material;
    }
}

using Porthole.Engine;
using Porthole.UI;

namespace AppModule.Extends;

/// <summary>Fits its image to a width, keeping the sprite's aspect, and within a height bound when one is set.</summary>
public sealed class UniformScaling : Component
{
    /// <summary>Width the image is fitted to.</summary>
    public float maxWidth;

    /// <summary>Upper bound of the fitted height; 0 or less means none.</summary>
    public float maxHeight;

    /// <inheritdoc />
    protected override void Start()
    {
        if (GetComponent<Image>() is not { } image)
        {
            return;
        }

        image.FitImageWidth(maxWidth);
        if (maxHeight > 0 && image.GetRect().Height > maxHeight)
        {
            image.FitImageHeight(maxHeight);
        }
    }
}

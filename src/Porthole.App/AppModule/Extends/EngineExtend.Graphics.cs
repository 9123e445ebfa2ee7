using Porthole.Engine;
using Porthole.UI;
using Porthole.UI.Text;

namespace AppModule.Extends;

/// <summary>Graphics, image and button helpers.</summary>
public static partial class EngineExtend
{
    /// <summary>Float value given to the greyed look's shader property.</summary>
    public const float GreyAmount = 0.95f;

    /// <summary>Sets the alpha (0 to 1), keeping the colour.</summary>
    public static void SetAlpha(this IColorTarget target, float alpha)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Color = target.Color with { A = alpha };
    }

    /// <summary>Sets the alpha from 0 to 255, keeping the colour.</summary>
    public static void SetAlpha(this IColorTarget target, int alpha) => target.SetAlpha(alpha / 255f);

    /// <summary>Gives every active graphic on the object and below it the colour.</summary>
    public static void SetColorInChildren(this Transform transform, Color color)
    {
        ArgumentNullException.ThrowIfNull(transform);
        foreach (var graphic in transform.GameObject.GetComponentsInChildren<Graphic>())
        {
            graphic.Color = color;
        }
    }

    /// <summary>Gives every active shadow or outline effect on the label's object and below it the effect colour.</summary>
    public static void SetShadowColor(this TextLabel label, Color color)
    {
        ArgumentNullException.ThrowIfNull(label);
        foreach (var effect in label.GameObject.GetComponentsInChildren<Shadow>())
        {
            effect.EffectColor = color;
        }
    }

    /// <summary>Sets the size to (width, width × sprite height ÷ sprite width), from the image's current sprite.</summary>
    public static void FitImageWidth(this Image image, float width)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (image.Sprite is not { } sprite)
        {
            return;
        }

        image.RectTransform.SizeDelta = new System.Numerics.Vector2(width, width / sprite.PixelRect.Width * sprite.PixelRect.Height);
    }

    /// <summary>Sets the size to (sprite width × height ÷ sprite height, height), from the image's current sprite.</summary>
    public static void FitImageHeight(this Image image, float height)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (image.Sprite is not { } sprite)
        {
            return;
        }

        image.RectTransform.SizeDelta = new System.Numerics.Vector2(sprite.PixelRect.Width * (height / sprite.PixelRect.Height), height);
    }

    /// <summary>Gives every active image on the object and below it the normal look (enabled) or the greyed look.</summary>
    public static void SetEnabledLook(this Image image, bool enabled)
    {
        ArgumentNullException.ThrowIfNull(image);
        ApplyLook(image.GameObject, enabled);
    }

    /// <summary>Enables or disables the button component and gives its images the normal or the greyed look.</summary>
    public static void SetButtonEnabled(this Button button, bool enabled)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.Enabled = enabled;
        ApplyLook(button.GameObject, enabled);
    }

    /// <summary>Replaces every click listener of the button by one that runs <paramref name="action"/>; no action leaves the button alone.</summary>
    public static void SetClickHandler(this Button button, Action? action)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (action is null)
        {
            return;
        }

        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    /// <summary>Replaces the button's listeners by one that, on the first click, removes every listener and then runs <paramref name="action"/>.</summary>
    public static void SetClickOnceHandler(this Button button, Action? action)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.SetClickHandler(() =>
        {
            button.OnClick.RemoveAllListeners();
            action?.Invoke();
        });
    }

    /// <summary>Sets the layer, looked up by name, of the object and of every active object below it; an unknown name changes nothing.</summary>
    public static void SetLayer(this GameObject gameObject, string layerName)
    {
        if (LayerNames.NameToLayer(layerName) is { } layer)
        {
            gameObject.SetLayer(layer);
        }
    }

    private static void ApplyLook(GameObject root, bool enabled)
    {
        var images = root.GetComponentsInChildren<Image>();
        if (enabled)
        {
            foreach (var image in images)
            {
                image.Material = null;
            }

            return;
        }

        var texts = HelperSettings.Extends;
        var greyed = new Material(texts.GreyShaderName);
        greyed.SetFloat(texts.GreyPropertyName, GreyAmount);
        foreach (var image in images)
        {
            image.Material = greyed;
        }
    }
}

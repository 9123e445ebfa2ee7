/*
 * Covers the interface helpers that change how images, buttons and labels look, fit or respond. Ui
 * builds bare objects and SpriteOf gives sprites of a known size, so expected sizes follow from
 * simple ratios. Extension methods such as SetButtonEnabled act at once, whereas the components
 * UniformScaling and OutlineText do their work in a frame, so their tests step the engine before
 * asserting.
 */
using System.Numerics;
using AppModule.Extends;
using Porthole.Engine;
using Porthole.UI;
using Porthole.UI.Text;
using Xunit;

namespace Porthole.App.Tests;

public sealed class GraphicsHelperTests
{
    /// <summary>
    /// Composed before each test body, so the objects built there have a current engine to belong
    /// to.
    /// </summary>
    private readonly GameEngine _engine = ComposedEngine.New();

    /// <summary>
    /// The rectangle is requested at creation. A child keeps its local values when it is parented,
    /// instead of being adjusted to hold its world position.
    /// </summary>
    private static GameObject Ui(string name, GameObject? parent = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        if (parent is not null)
        {
            go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        }

        return go;
    }

    private static Sprite SpriteOf(int width, int height) =>
        Sprite.Whole(Texture2D.Solid($"{width}x{height}", width, height, Color.White));

    [Fact]
    public void Disabling_and_re_enabling_a_button_restores_the_default_look_of_every_image_below_it()
    {
        var root = Ui("Button");
        var background = root.AddComponent<Image>();
        var button = root.AddComponent<Button>();
        // The icon is a child of the button, so the helper has to reach images below it as well as
        // its own.
        var icon = Ui("Icon", root).AddComponent<Image>();

        button.SetButtonEnabled(false);
        Assert.False(button.Enabled);
        // One call gives both images the same material; the next test shows that separate calls do
        // not share one.
        Assert.Same(background.Material, icon.Material);
        Assert.Equal(("UI/Greyscale", 0.95f), (icon.Material!.ShaderName, icon.Material.GetFloat("_GreyAmount")));

        button.SetButtonEnabled(true);
        Assert.True(button.Enabled);
        // A null material stands for the default look, so enabling clears the material instead of
        // setting another.
        Assert.Null(background.Material);
        Assert.Null(icon.Material);
    }

    [Fact]
    public void Each_greying_call_makes_its_own_material()
    {
        var first = Ui("A").AddComponent<Image>();
        var second = Ui("B").AddComponent<Image>();

        first.SetEnabledLook(false);
        second.SetEnabledLook(false);

        Assert.NotSame(first.Material, second.Material);
    }

    [Theory]
    // The sprite's aspect ratio is kept: 100x50 fitted to width 200 is 200x100, to height 200 is 400x200.
    [InlineData(true, 200f, 200f, 100f)]
    [InlineData(false, 200f, 400f, 200f)]
    public void Image_fitting_keeps_the_sprite_aspect(bool byWidth, float value, float width, float height)
    {
        var image = Ui("Picture").AddComponent<Image>();
        image.Sprite = SpriteOf(100, 50);

        if (byWidth)
        {
            image.FitImageWidth(value);
        }
        else
        {
            image.FitImageHeight(value);
        }

        Assert.Equal(new Vector2(width, height), image.RectTransform.SizeDelta);
    }

    /// <summary>
    /// The height follows from 300 * 200 / 100 = 600. With a bound of 400 the width is refitted to
    /// 400 * 100 / 200 = 200. A bound of 0 means no bound.
    /// </summary>
    [Theory]
    // A 100x200 sprite fitted to width 300 is 300x600; a height bound below 600 refits it by height.
    [InlineData(300f, 0f, 300f, 600f)]
    [InlineData(300f, 400f, 200f, 400f)]
    [InlineData(300f, 800f, 300f, 600f)]
    public void Uniform_scaling_fits_the_width_within_the_height_bound(float maxWidth, float maxHeight, float width, float height)
    {
        var go = Ui("Fitted");
        go.AddComponent<Image>().Sprite = SpriteOf(100, 200);
        var scaling = go.AddComponent<UniformScaling>();
        // Both limits are set before the step, because the component reads them when it runs.
        scaling.maxWidth = maxWidth;
        scaling.maxHeight = maxHeight;

        _engine.Step();

        Assert.Equal(new Vector2(width, height), go.RectTransform!.SizeDelta);
    }

    [Fact]
    public void Outline_text_gives_only_its_own_label_a_black_outline_of_width_point_two()
    {
        // Only one of the two labels gets the outline, so a change to a font material they share
        // would show on the other.
        var outlined = Ui("Outlined").AddComponent<RichTextLabel>();
        outlined.GameObject.AddComponent<OutlineText>();
        var plain = Ui("Plain").AddComponent<RichTextLabel>();

        _engine.Step();

        Assert.True(outlined.HasOwnFontMaterial);
        Assert.Equal(Color.Black, outlined.FontMaterial.GetColor(FontMaterials.OutlineColorProperty));
        Assert.Equal(0.2f, outlined.FontMaterial.GetFloat(FontMaterials.OutlineWidthProperty));
        Assert.False(plain.HasOwnFontMaterial);
        // The shared material passes if it has no outline width at all or one that is not above
        // zero.
        Assert.False(plain.SharedFontMaterial.HasFloat(FontMaterials.OutlineWidthProperty)
            && plain.SharedFontMaterial.GetFloat(FontMaterials.OutlineWidthProperty) > 0);
    }

    [Fact]
    public void Click_once_handler_replaces_the_listeners_and_runs_on_the_first_click_only()
    {
        var button = Ui("Once").AddComponent<Button>();
        var old = 0;
        var once = 0;
        button.OnClick.AddListener(() => old++);

        // The listener added earlier is discarded, so its count stays 0. The new one removes
        // itself on the first click, which makes the second find no listeners.
        button.SetClickOnceHandler(() => once++);
        button.OnClick.Invoke();
        button.OnClick.Invoke();

        Assert.Equal((0, 1), (old, once));
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void Alpha_helpers_keep_the_colour()
    {
        var image = Ui("Tinted").AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1);

        // Alpha is given on a scale of 0 to 255, so 51 becomes 51 / 255 = 0.2, and the other
        // channels stay as they were.
        image.SetAlpha(51);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.2f), image.Color);
    }
}

/*
 * Tests RichTextLabel through what it draws: most tests put a label in a scene, collect its glyph
 * commands and check pens, sizes, colours or materials. Expected numbers follow from the test font
 * at size 20.48, where one font unit is 1/100 of a canvas unit. Several tests draw or measure
 * first and then change something, to catch layouts or glyph runs that are kept too long. The last
 * test asks the opposite, that an unchanged label is drawn again without allocating. Snapshot
 * turns a drawn label into text so that two drawings can be compared whole.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Porthole.Engine;
using Porthole.TestSupport;

namespace Porthole.UI.Text.Tests;

public sealed class RichTextLabelTests
{
    /// <summary>
    /// At this width three "xx" words fit on a line (85.74) and a fourth wraps; the height holds
    /// two lines of 23.84.
    /// </summary>
    private static readonly Vector2 _size = new(100, 60);

    public static TheoryData<CanvasKind, Vector2, float> DrawSpace => new()
    {
        // The 100 × 60 label is centred on the 800 × 600 screen, so its top-left corner is at screen (350, 330) at
        // scale 1 and (400 - 100, 300 + 60) = (300, 360) at scale 2. The first pen is 19.01 (ascent, 1901 / 100)
        // below that corner, times the scale; draw y = 600 - screen y.
        { CanvasKind.Overlay, new Vector2(350, 600 - (330 - 19.01f)), 20.48f },
        { CanvasKind.OverlayScaled, new Vector2(300, 600 - (360 - 38.02f)), 40.96f },
        { CanvasKind.PerspectiveCamera, new Vector2(350, 600 - (330 - 19.01f)), 20.48f },
        { CanvasKind.PerspectiveCameraScaled, new Vector2(300, 600 - (360 - 38.02f)), 40.96f },
    };

    [Theory]
    [MemberData(nameof(DrawSpace))]
    public void Pens_are_in_draw_space_and_the_pixel_size_follows_the_canvas_scale(CanvasKind kind, Vector2 firstPen, float pixelSize)
    {
        var scene = TextScene.Create(kind);
        var label = scene.AddLabel<RichTextLabel>("xx", _size);
        // Text in one style must give exactly one command, so both glyphs can be read from the
        // same run.
        var command = Assert.Single(scene.GlyphCommands(label));
        var run = command.Glyphs!;
        Assert.Equal(pixelSize, run.FontSize, 3);
        Assert.Equal(pixelSize, command.FontSize, 3);
        AssertNear(firstPen, run.Positions[0]);
        AssertNear(firstPen + new Vector2(12.12f * scene.Scale, 0), run.Positions[1]); // x advance 1212 / 100
        Assert.Same(TestFont.Asset, run.Font);
        Assert.Same(label.MaterialForRendering, command.Material);
        Assert.Equal(FontMaterials.ShaderName, command.Material!.ShaderName);
        Assert.Equal(Color.White, command.Color);

        // The command's rectangle is the label's, in draw space.
        var top = firstPen.Y - (19.01f * scene.Scale);
        // The first pen lies one ascent below the label's top edge and draw y runs down, so taking
        // 19.01 × scale from the pen's y gives the top of the rectangle.
        AssertNear(new Vector2(firstPen.X, top), new Vector2(command.X, command.Y));
        AssertNear(_size * scene.Scale, new Vector2(command.Width, command.Height));
    }

    [Fact]
    public void Each_size_and_weight_gets_its_own_glyph_run_and_spaces_are_not_drawn()
    {
        var scene = TextScene.Create(CanvasKind.Overlay);
        var label = scene.AddLabel<RichTextLabel>("a <size=40>b</size> <b>c d</b>", new Vector2(500, 60));
        // The spaces between the tags have the regular style, yet they add neither a glyph nor a
        // run of their own, and "c d" comes out as "cd".
        var runs = scene.GlyphCommands(label).Select(c => c.Glyphs!).ToList();
        Assert.Equal(
            ["20.48 regular: a", "40 regular: b", "20.48 bold: cd"],
            runs.Select(r => $"{r.FontSize.ToString(CultureInfo.InvariantCulture)} {(r.Bold ? "bold" : "regular")}: {string.Concat(r.Codepoints.Select(c => (char)c))}"));
    }

    /// <summary>
    /// A tag replaces the label's red, green and blue but keeps its alpha, and the tint then
    /// multiplies the result. In the last case #00FF00 replaces the blue, and the tint's alpha of
    /// 0.5 gives (0, 1, 0, 0.5).
    /// </summary>
    public static TheoryData<string, Color, Color, string, Color> Colors => new()
    {
        // case, label colour, tint multiplier, text, colour of the first glyph
        { "label colour", new Color(0.2f, 0.4f, 0.6f), Color.White, "x", new Color(0.2f, 0.4f, 0.6f) },
        { "tag colour, label alpha", new Color(1, 1, 1, 0.5f), Color.White, "<color=#FF0000>x</color>", new Color(1, 0, 0, 0.5f) },
        { "tint on the label colour", Color.White, new Color(0.5f, 0.5f, 0.5f), "x", new Color(0.5f, 0.5f, 0.5f) },
        { "tint on a tag colour", new Color(0, 0, 1), new Color(1, 1, 1, 0.5f), "<color=#00FF00>x", new Color(0, 1, 0, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Colors))]
    public void Glyph_colours_combine_tags_the_label_colour_and_the_tint(string name, Color color, Color tint, string text, Color expected)
    {
        var scene = TextScene.Create(CanvasKind.Overlay);
        var label = scene.AddLabel<RichTextLabel>(text, _size);
        label.Color = color;
        label.TintMultiplier = tint;
        var run = Assert.Single(scene.GlyphCommands(label)).Glyphs!;
        Assert.True(expected == run.Colors[0], $"{name}: {run.Colors[0]}");
    }

    /// <summary>
    /// In the last case one word of 24.24 fits into 30, but two words need 24.24 + 6.51 + 24.24 =
    /// 54.99, so each word gets its own line.
    /// </summary>
    public static TheoryData<string, string, float, int> Heights => new()
    {
        // Line height 23.84 (2384 / 100). At width 100, "xx xx xx" is 85.74 wide and one more " xx" makes 116.49.
        { "one line", "xx", 100, 1 },
        { "wraps onto two lines", "xx xx xx xx", 100, 2 },
        { "three paragraphs", "xx\nxx\nxx", 100, 3 },
        { "narrower, one word a line", "xx xx xx xx", 30, 4 },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void Preferred_height_grows_with_more_lines(string name, string text, float width, int lines)
    {
        var scene = TextScene.Create(CanvasKind.Overlay);
        var label = scene.AddLabel<RichTextLabel>(text, new Vector2(width, 60));
        Assert.True(MathF.Abs((lines * 23.84f) - label.PreferredHeight) < 1e-3f, $"{name}: {label.PreferredHeight}");
    }

    [Fact]
    public void Preferred_height_follows_a_change_of_width()
    {
        var scene = TextScene.Create(CanvasKind.Overlay);
        var label = scene.AddLabel<RichTextLabel>("xx xx xx xx", new Vector2(100, 60));
        Assert.Equal(2 * 23.84f, label.PreferredHeight, 3);
        // The height was read once before this, so a layout for width 100 already exists. The new
        // width must replace it, taking the height from 47.68 to 95.36.
        label.RectTransform.SizeDelta = new Vector2(30, 60);
        Assert.Equal(4 * 23.84f, label.PreferredHeight, 3);
    }

    [Fact]
    public void The_outline_of_the_material_in_use_goes_into_the_glyph_run_and_a_copy_affects_only_its_label()
    {
        var scene = TextScene.Create(CanvasKind.Overlay);
        var own = scene.AddLabel<RichTextLabel>("x", _size);
        var shared = scene.AddLabel<RichTextLabel>("x", _size);
        var red = new Color(1, 0, 0);

        // Reading FontMaterial gives the label a material of its own, so these writes must not
        // show on the other label. SharedFontMaterial still returns the font's material for both.
        own.FontMaterial.SetFloat(FontMaterials.OutlineWidthProperty, 0.25f);
        own.FontMaterial.SetColor(FontMaterials.OutlineColorProperty, red);
        Assert.Equal((0.25f, red), Outline(scene, own));
        Assert.Equal((0f, Color.Black), Outline(scene, shared));
        Assert.NotSame(own.FontMaterial, shared.SharedFontMaterial);
        Assert.Same(shared.SharedFontMaterial, own.SharedFontMaterial);

        // The font's shared material reaches every label that has no copy of its own.
        var material = shared.SharedFontMaterial;
        // The shared material belongs to the font asset that all tests use, so its width is put
        // back in the finally block even if a check fails. Otherwise later tests would draw with
        // an outline.
        var before = material.GetFloat(FontMaterials.OutlineWidthProperty);
        try
        {
            material.SetFloat(FontMaterials.OutlineWidthProperty, 0.5f);
            Assert.Equal((0.5f, Color.Black), Outline(scene, shared));
            // This label got its own copy earlier, so the change to the shared material must not
            // reach it.
            Assert.Equal((0.25f, red), Outline(scene, own));
        }
        finally
        {
            material.SetFloat(FontMaterials.OutlineWidthProperty, before);
        }

        // Setting a material gives the label that one.
        var assigned = FontMaterials.Create();
        assigned.SetFloat(FontMaterials.OutlineWidthProperty, 0.75f);
        shared.FontMaterial = assigned;
        Assert.Equal((0.75f, Color.Black), Outline(scene, shared));
        // The assigned material is used as it is, not copied: the command carries the same
        // instance.
        Assert.Same(assigned, Assert.Single(scene.GlyphCommands(shared)).Material);
    }

    /// <summary>
    /// Each change is applied both to a label that was drawn before and to a new one. The font case
    /// uses the same bytes under another name, so only the font name in the snapshot tells the two
    /// drawings apart.
    /// </summary>
    public static TheoryData<string, Action<RichTextLabel>> Changes => new()
    {
        { "text", l => l.Text = "yy <b>y</b>" },
        { "colour", l => l.Color = new Color(1, 0, 0) },
        { "tint", l => l.TintMultiplier = new Color(0.5f, 1, 1) },
        { "font size", l => l.FontSize = 30 },
        { "bold", l => l.Bold = true },
        { "width", l => l.RectTransform.SizeDelta = new Vector2(50, 60) },
        { "alignment", l => l.Alignment = TextAlignment.BottomRight },
        { "word wrap", l => l.WordWrap = false },
        { "rich text", l => l.RichText = false },
        { "position", l => l.RectTransform.AnchoredPosition = new Vector2(10, 20) },
        { "scale", l => l.Transform.LocalScale = new Vector3(2, 2, 1) },
        { "font", l => l.Font = new FontAsset("DejaVu copy", TestFont.CopyOfBytes()) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_drawing_draws_like_a_new_label_with_that_change(string name, Action<RichTextLabel> change)
    {
        const string Text = "<b>xx</b> xx <color=#00FF00>xx</color>";
        var scene = TextScene.Create(CanvasKind.Overlay);
        var drawn = scene.AddLabel<RichTextLabel>(Text, new Vector2(80, 60));
        // Taking the snapshot draws the label, so whatever it keeps between draws is filled before
        // the change.
        var before = Snapshot(scene, drawn);
        change(drawn);
        var after = Snapshot(scene, drawn);

        // This label gets the change before its first draw, so it has nothing outdated to keep and
        // serves as the reference.
        var fresh = scene.AddLabel<RichTextLabel>(Text, new Vector2(80, 60));
        change(fresh);
        // Without this check, a change that had no visible effect would pass the comparison below
        // and prove nothing.
        Assert.NotEqual(before, after);
        Assert.True(Snapshot(scene, fresh) == after, name);
    }

    [Fact]
    public void Drawing_an_unchanged_label_allocates_nothing()
    {
        var scene = TextScene.Create(CanvasKind.OverlayScaled);
        var rich = scene.AddLabel<RichTextLabel>("<b>Bold</b> and <color=#FF0000>red</color> <link=a>link</link> text that wraps", _size);
        rich.GameObject.AddComponent<Shadow>();
        rich.GameObject.AddComponent<Outline>();
        var plain = scene.AddLabel<TextLabel>("Plain text", _size);
        Graphic[] labels = [rich, plain];
        // The first draws may allocate buffers and fill caches, so they are done before the
        // measurement starts.
        scene.Draw(labels);
        scene.Draw(labels);

        // The counter covers this thread only, so work on other threads can't disturb the result.
        // Nothing that allocates may be put between the two readings except the draws.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++)
        {
            scene.Draw(labels);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A capital B occurs only in the bold word, so counting runs that contain it counts the
        // drawings of that one run. It also shows that the effects were really drawn during the
        // measurement.
        Assert.Equal(1 + 4 + 1, scene.List.Commands.Count(c => c.Glyphs is { } g && g.Codepoints.Contains('B'))); // shadow, outline and text of the bold run
    }

    /// <summary>
    /// Works only for a label that draws a single command, so not for one with several styles or
    /// with effects. It shares its name with the Outline component, which doesn't clash because a
    /// type argument is looked up as a type.
    /// </summary>
    private static (float Width, Color Color) Outline(UiScene scene, RichTextLabel label)
    {
        var run = Assert.Single(scene.GlyphCommands(label)).Glyphs!;
        return (run.OutlineWidth, run.OutlineColor);
    }

    /// <summary>
    /// Draws the label and writes out font, size, weight, characters, pens and colours. Material
    /// and outline are left out, so a change to those alone would not show. Pens are rounded to two
    /// decimals to hide tiny float differences.
    /// </summary>
    private static string Snapshot(UiScene scene, RichTextLabel label)
    {
        var text = new StringBuilder();
        foreach (var command in scene.GlyphCommands(label))
        {
            var run = command.Glyphs!;
            text.Append(CultureInfo.InvariantCulture, $"[{run.Font?.Name} {run.FontSize:F3} {run.Bold}]");
            for (var i = 0; i < run.Count; i++)
            {
                text.Append(CultureInfo.InvariantCulture, $" {(char)run.Codepoints[i]}@{run.Positions[i].X:F2},{run.Positions[i].Y:F2}{run.Colors[i]}");
            }
        }

        return text.ToString();
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.02f, $"expected {expected}, got {actual}");
}

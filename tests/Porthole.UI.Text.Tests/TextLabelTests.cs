/*
 * Tests the plain TextLabel and the Shadow and Outline effects on its object. The effects are
 * judged from the label's glyph commands, where the offset copies come first and the text last, so
 * each copy can be compared with the text glyph by glyph.
 */
using System.Numerics;
using Porthole.Engine;
using Porthole.TestSupport;

namespace Porthole.UI.Text.Tests;

public sealed class TextLabelTests
{
    [Fact]
    public void Tags_are_shown_as_written()
    {
        var scene = TextScene.Create(CanvasKind.Overlay);
        var label = scene.AddLabel<TextLabel>("<b>x</b>\n<br>", new Vector2(200, 60));
        var run = Assert.Single(scene.GlyphCommands(label)).Glyphs!;
        Assert.False(run.Bold);
        // The newline starts a second line without becoming a glyph, while the <br> is drawn as
        // four ordinary characters, so the count below is 2 and not 3.
        Assert.Equal("<b>x</b><br>", string.Concat(run.Codepoints.Select(c => (char)c)));
        Assert.Equal(2, label.GetLayout().Lines.Count);
    }

    public static TheoryData<string, Func<GameObject, Shadow>, Vector2[]> Effects => new()
    {
        // Canvas scale 2: an offset of (1, -1) canvas units (x right, y up) is (2, 2) draw pixels (y down).
        { "shadow", go => go.AddComponent<Shadow>(), [new(2, 2)] },
        {
            "shadow moved further",
            go =>
            {
                var shadow = go.AddComponent<Shadow>();
                // Doubled by the canvas scale and with y flipped, (3, 2) becomes (6, -4) in draw
                // pixels.
                shadow.EffectDistance = new Vector2(3, 2);
                return shadow;
            },
            [new(6, -4)]
        },
        { "outline, four diagonals", go => go.AddComponent<Outline>(), [new(2, 2), new(2, -2), new(-2, 2), new(-2, -2)] },
        {
            "disabled shadow",
            go =>
            {
                // The component stays on the object but must draw no copy, so only the text's own
                // command is expected.
                var shadow = go.AddComponent<Shadow>();
                shadow.Enabled = false;
                return shadow;
            },
            []
        },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effects_draw_offset_copies_in_their_colour_before_the_text(string name, Func<GameObject, Shadow> add, Vector2[] offsets)
    {
        var scene = TextScene.Create(CanvasKind.OverlayScaled);
        var label = scene.AddLabel<TextLabel>("ab", new Vector2(200, 60));
        label.Color = new Color(1, 1, 1, 0.5f);
        // Outline is handled as a Shadow here, so both take their colour through the same
        // property.
        var effect = add(label.GameObject);
        effect.EffectColor = new Color(0, 0, 1, 0.8f);

        var commands = scene.GlyphCommands(label);
        Assert.True(offsets.Length + 1 == commands.Count, name);
        // The text comes last so that it is painted over its copies.
        var text = commands[^1].Glyphs!;
        Assert.Equal(new Color(1, 1, 1, 0.5f), text.Colors[0]);
        for (var k = 0; k < offsets.Length; k++)
        {
            var copy = commands[k].Glyphs!;
            Assert.Equal(text.Codepoints, copy.Codepoints);
            Assert.Equal(text.FontSize, copy.FontSize);
            for (var i = 0; i < copy.Count; i++)
            {
                var moved = copy.Positions[i] - text.Positions[i];
                Assert.True(Vector2.Distance(offsets[k], moved) < 1e-3f, $"{name}, copy {k}: moved {moved}");
                Assert.Equal(new Color(0, 0, 1, 0.4f), copy.Colors[i]); // the effect's alpha times the text's
            }
        }
    }

    [Fact]
    public void An_effect_follows_a_change_of_its_colour_after_drawing()
    {
        var scene = TextScene.Create(CanvasKind.Overlay);
        var label = scene.AddLabel<TextLabel>("a", new Vector2(200, 60));
        var shadow = label.GameObject.AddComponent<Shadow>();
        // Drawing first fills whatever is kept between draws, so the next check shows that a new
        // effect colour alone refreshes the copy.
        scene.Draw(label);
        shadow.EffectColor = new Color(1, 0, 0);
        // Command 0 is the shadow's copy, since effects come before the text.
        Assert.Equal(new Color(1, 0, 0), scene.GlyphCommands(label)[0].Glyphs!.Colors[0]);
        Assert.Same(shadow, Assert.Single(label.GameObject.GetComponentsInChildren<Shadow>()));
    }
}

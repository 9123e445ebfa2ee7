/*
 * Checks when a DrawListSnapshot accepts a new draw list as equal to the one it took. Frame builds
 * a fresh list whose one command refers to a shared texture, material and glyph run, so a change
 * inside those objects has to be noticed although the references stay the same. The Changes rows
 * either alter a shared object after Take or build a different second frame.
 */
using System.Numerics;
using Xunit;

namespace Porthole.Engine.Tests;

/// <summary>A draw list matches the frame on screen only when it would put the same pixels there.</summary>
public sealed class DrawListSnapshotTests
{
    /// <summary>
    /// These objects are static and keep their changes from row to row. That does no harm, because
    /// a row takes its own snapshot before its change.
    /// </summary>
    private static readonly Texture2D _texture = Texture2D.Solid("page", 2, 2, Color.White);
    private static readonly Material _material = new("grey");
    private static readonly GlyphRun _glyphs = new();

    private static DrawList Frame(int screenHeight = 300, float x = 10)
    {
        var list = new DrawList();
        list.Reset(screenHeight);
        list.Add(new DrawCommand(DrawCommandKind.FillRectangle, x, 20, 100, 50, Color.White) { Texture = _texture, Material = _material, Glyphs = _glyphs });
        return list;
    }

    /// <summary>
    /// A row holds its name, the change to make after Take, and the frame to compare. The material
    /// row adds 1 to the current value, since writing an equal value would count as no change.
    /// </summary>
    public static TheoryData<string, Action, Func<DrawList>> Changes => new()
    {
        { "nothing", () => { }, () => Frame() },
        { "a step moved", () => { }, () => Frame(x: 11) },
        { "a screen of another height", () => { }, () => Frame(screenHeight: 301) },
        { "new pixels in a texture", _texture.MarkChanged, () => Frame() },
        { "a material property", () => _material.SetFloat("amount", _material.GetFloat("amount") + 1), () => Frame() },
        { "a glyph added to a run", () => _glyphs.Add('a', Vector2.Zero, Color.White), () => Frame() },
        { "a run's size", () => _glyphs.FontSize++, () => Frame() },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Only_an_unchanged_frame_matches(string change, Action makeChange, Func<DrawList> next)
    {
        var snapshot = new DrawListSnapshot();
        Assert.False(snapshot.Matches(Frame()), "nothing is on screen before the first frame");
        snapshot.Take(Frame());

        makeChange();

        // The row named "nothing" is the one that expects a match, so renaming it would turn the
        // expectation round.
        Assert.Equal(change == "nothing", snapshot.Matches(next()));
    }

    [Fact]
    public void Setting_a_material_property_to_the_value_it_has_is_no_change()
    {
        var material = new Material("grey");
        material.SetFloat("amount", 0.5f);
        // Read after the first write, so that only the repeated write could move it.
        var version = material.Version;

        material.SetFloat("amount", 0.5f);

        Assert.Equal(version, material.Version);
    }
}

/*
 * Checks the values that tweens write for ints, vectors and colours, and for the fade and colour
 * shortcuts on a component. A test starts its tweens, moves the manual clock through the base
 * class's Frame or Frames, and compares what was written with figures worked out by hand. The
 * steps are binary fractions of a second, such as 0.125 and 0.25, so the progress at each step is
 * exact.
 */
using System.Numerics;
using Porthole.Engine;
using Xunit;

namespace Porthole.Tweening.Tests;

public sealed class ValueKindTests : TweenTestBase
{
    [Theory]
    // Linear over one second in frames of 0.125 s. 0 → 5 passes 0.625, 1.25, 1.875, 2.5, 3.125, 3.75, 4.375, 5;
    // halves round away from zero, so 2.5 writes 3 (banker's rounding would write 2), and −2.5 writes −3.
    // Every frame writes, repeated values included.
    // From 3 to −1 passes 2.5, 2, 1.5, 1, 0.5, 0, −0.5, −1: the start value weighs in as well as the end.
    [InlineData(0, 5, new[] { 1, 1, 2, 3, 3, 4, 4, 5 })]
    [InlineData(0, -5, new[] { -1, -1, -2, -3, -3, -4, -4, -5 })]
    [InlineData(3, -1, new[] { 3, 2, 2, 1, 1, 0, -1, -1 })]
    [InlineData(100, 108, new[] { 101, 102, 103, 104, 105, 106, 107, 108 })]
    public void Int_tween_writes_the_rounded_value_every_frame(int start, int end, int[] expected)
    {
        var writes = new List<int>();
        var x = start;
        Tween.To(() => x, v => { x = v; writes.Add(v); }, end, 1f).SetEase(Ease.Linear);

        // Ten frames cover 1.25 s, but each expected array holds eight values. The last two frames
        // check that a finished tween writes nothing more.
        Frames(10, 0.125);

        Assert.Equal(expected, writes);
    }

    [Fact]
    public void Vector_and_colour_tweens_blend_each_component()
    {
        var v2 = new Vector2(0, 10);
        var v3 = new Vector3(0, 10, -4);
        var color = new Color(0, 1, 0.5f, 1);
        Tween.To(() => v2, v => v2 = v, new Vector2(4, 0), 1f).SetEase(Ease.Linear);
        Tween.To(() => v3, v => v3 = v, new Vector3(4, 0, 4), 1f).SetEase(Ease.Linear);
        Tween.To(() => color, v => color = v, new Color(1, 0, 0.5f, 0), 1f).SetEase(Ease.Linear);

        // A quarter of the way, each component is 0.75 · start + 0.25 · end: y goes from 10 to
        // 7.5, z from −4 to −3 + 1 = −2.
        Frame(0.25);

        Assert.Equal(new Vector2(1, 7.5f), v2);
        Assert.Equal(new Vector3(1, 7.5f, -2), v3);
        Assert.Equal(new Color(0.25f, 0.75f, 0.5f, 0.75f), color);
    }

    [Fact]
    public void Colour_tween_weighs_both_ends_in_every_channel()
    {
        // No channel starts or ends at 0, so each one's start and end both count: 0.75 · start + 0.25 · end.
        var color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        Tween.To(() => color, v => color = v, new Color(1f, 0.8f, 0.2f, 0.4f), 1f).SetEase(Ease.Linear);

        Frame(0.25);

        // Rounding absorbs the float error of inexact tenths. Red is 0.15 + 0.25 = 0.4, alpha 0.6
        // + 0.1 = 0.7.
        Assert.Equal((0.4f, 0.5f, 0.5f, 0.7f), (MathF.Round(color.R, 5), MathF.Round(color.G, 5), MathF.Round(color.B, 5), MathF.Round(color.A, 5)));
    }

    [Fact]
    public void Fade_changes_only_the_alpha_and_keeps_a_colour_set_meanwhile()
    {
        var tint = new GameObject("tint").AddComponent<Tint>();
        tint.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        tint.TweenFade(0f, 1f).SetEase(Ease.Linear);

        Frame(0.25);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.75f), tint.Color);

        // Keeps the alpha the fade last wrote and replaces the rest. A fade that stored the whole
        // colour at its start would bring the old red, green and blue back in the next frame.
        tint.Color = new Color(1f, 0f, 0f, tint.Color.A);
        Frame(0.25);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), tint.Color);

        Frame(0.5);
        Assert.Equal(new Color(1f, 0f, 0f, 0f), tint.Color);
    }

    [Fact]
    public void Colour_shortcut_reaches_the_colour_and_targets_the_component()
    {
        var tint = new GameObject("tint").AddComponent<Tint>();
        var tween = tint.TweenColor(new Color(1f, 0f, 0f, 0.5f), 0.5f);

        Assert.Same(tint, tween.Target);
        // No ease is set, so only the end value is checked, after 2 · 0.25 = 0.5 s.
        Frames(2, 0.25);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), tint.Color);
    }
}

/*
 * Drives the tween helpers frame by frame on a manual clock and checks what they leave on labels,
 * images, transforms and scroll views. Frames advances the clock and steps the engine, so a test
 * chooses exactly how far a tween has come when it looks. Tests that need a scroll view build one
 * with ListOf, whose fixed sizes let the expected positions be worked out by hand. Some tests
 * change the thread's culture, which Dispose restores.
 */
using System.Globalization;
using System.Numerics;
using AppModule.Extends;
using Porthole.Engine;
using Porthole.Tweening;
using Porthole.UI;
using Porthole.UI.Text;
using Xunit;

namespace Porthole.App.Tests;

public sealed class TweenHelperTests : IDisposable
{
    private readonly ManualClock _clock = new();
    private readonly GameEngine _engine;
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public TweenHelperTests()
    {
        _engine = ComposedEngine.New(_clock);
        _engine.Step();
    }

    public void Dispose() => CultureInfo.CurrentCulture = _culture;

    /// <summary>
    /// The clock moves before each step, so the step sees the new time. Two frames of 0.5 make one
    /// second of tweening.
    /// </summary>
    private void Frames(int count, double seconds)
    {
        for (var i = 0; i < count; i++)
        {
            _clock.Advance(seconds);
            _engine.Step();
        }
    }

    /// <summary>
    /// The object gets its RectTransform at creation, ahead of the UI component that is added to
    /// it.
    /// </summary>
    private static T Ui<T>(string name) where T : Component, new() => new GameObject(name, typeof(RectTransform)).AddComponent<T>();


    [Fact]
    public void An_integer_counter_writes_each_value_at_most_once()
    {
        var label = Ui<TextLabel>("Counter");
        var written = new List<int>();
        var tween = TweenModuleExtend.ValueTween(0, 3, 1f, written.Add);
        label.CounterTween(0, 3, 1f);

        // 120 frames last two seconds, twice the tween's length. Some 60 frames fall inside it,
        // yet just four values may be written.
        Frames(120, 1.0 / 60);

        Assert.Equal([0, 1, 2, 3], written);
        Assert.Equal("3", label.Text);
        Assert.Equal(TweenState.Completed, tween.State);
        Assert.Equal(Ease.Linear, tween.Ease);
    }

    [Fact]
    public void A_float_counter_writes_every_frame_with_a_dot_whatever_the_culture()
    {
        // German formatting would give "0,25", so a helper that used the current culture would
        // fail here.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        var label = Ui<RichTextLabel>("Float");
        var texts = new List<string>();
        label.CounterTween(0f, 1f, 1f).OnUpdate(() => texts.Add(label.Text));

        Frames(4, 0.25);

        Assert.Equal(["0.25", "0.5", "0.75", "1"], texts);
    }

    [Fact]
    public void Killing_by_target_before_a_delayed_callback_means_it_never_runs()
    {
        var owner = Ui<Image>("Owner");
        var ran = 0;
        owner.CallAfterTween(2f, () => ran++);
        // Adding 10 instead of 1 tells the two callbacks apart: 10 means that just the one without
        // an owner ran, 11 that both did.
        TweenModuleExtend.CallAfterTween(2f, () => ran += 10);

        Frames(1, 1.0);
        // One second has passed of the two, so the owner's callback is still waiting when it is
        // killed.
        TweenManager.Kill(owner, complete: false);
        Frames(3, 1.0);

        Assert.Equal(10, ran);
    }

    [Fact]
    public void Fade_from_makes_the_graphic_transparent_at_once_then_fades_it_in()
    {
        var image = Ui<Image>("Fading");

        image.FadeFromTween(0f, 1f, 0.5f);
        // Checked before any frame has run: the start value is set by the call itself and not by
        // the first update.
        Assert.Equal(0f, image.Color.A);

        Frames(1, 0.25);
        // Halfway through the 0.5 seconds the image must be partly visible; the wide range leaves
        // the easing open.
        Assert.InRange(image.Color.A, 0.01f, 0.99f);
        Frames(1, 0.25);
        Assert.Equal(1f, image.Color.A);
    }

    [Fact]
    public void Count_to_keeps_counting_when_game_time_is_paused()
    {
        var label = Ui<RichTextLabel>("Unscaled");
        // With a scale of 0 game time stands still, so the count can reach 100 only on unscaled
        // time.
        _engine.Time.TimeScale = 0;

        label.CountTo(0, 100, 1f, Ease.Linear, v => v.ToString(CultureInfo.InvariantCulture));
        Frames(2, 0.5);

        Assert.Equal("100", label.Text);
    }

    [Fact]
    public void Count_up_and_pulse_shows_money_then_pulses_until_killed()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        var label = Ui<RichTextLabel>("Score");

        label.CountUpAndPulse(12345);
        Frames(2, 0.5);
        // The amount is in cents: 12345 is shown as 123.45, with the dollar sign trimmed, once the
        // count has ended after one second.
        Assert.Equal("123.45", label.Text);

        // Collects the distinct scales over 30 frames of 0.05 seconds; a label that did not pulse
        // would give a single value.
        var scales = new HashSet<float>();
        for (var i = 0; i < 30; i++)
        {
            Frames(1, 0.05);
            scales.Add(label.Transform.LocalScale.X);
        }

        Assert.True(scales.Count > 5, "the label's scale pulses");
        // The pulse has the label's transform as its target and is still running, so the kill must
        // find at least one tween.
        Assert.True(TweenManager.Kill(label.Transform, complete: false) > 0);
    }

    [Fact]
    public void Breathe_loop_goes_back_and_forth_between_the_start_and_the_scale()
    {
        var t = new GameObject("Breathing").Transform;

        t.BreatheScaleLoop(2f);
        Frames(1, 1.0);
        // One leg of the loop takes one second: the scale is 2 at its end and back to 1 a second
        // later.
        Assert.Equal(2f, t.LocalScale.X, 3);
        Frames(1, 1.0);
        Assert.Equal(1f, t.LocalScale.X, 3);
    }

    /// <summary>
    /// A scroll view 400 × <paramref name="viewportLength"/> (or <paramref name="viewportLength"/> × 400 when
    /// <paramref name="horizontal"/>) over a list of items laid out from the content's top edge downward (or from
    /// its left edge rightward), each <paramref name="itemLength"/> long.
    /// </summary>
    private static (ScrollRect Scroll, RectTransform[] Items) ListOf(int items, float itemLength, float viewportLength, bool horizontal = false)
    {
        var root = new GameObject("Scroll", typeof(RectTransform));
        root.RectTransform!.SizeDelta = horizontal ? new Vector2(viewportLength, 400) : new Vector2(400, viewportLength);
        var viewport = new GameObject("Viewport", typeof(RectTransform));
        viewport.Transform.SetParent(root.Transform, false);
        // The viewport fills the root, so its length is the viewportLength given to the root.
        viewport.RectTransform!.StretchToParent();
        var content = new GameObject("Content", typeof(RectTransform));
        content.Transform.SetParent(viewport.Transform, false);
        var c = content.RectTransform!;
        // Vertical: a full-width strip hanging from the top. Horizontal: a full-height strip from the left.
        var start = horizontal ? new Vector2(0, 0) : new Vector2(0, 1);
        // The two anchors differ on the cross axis alone, so content and items stretch across
        // their parent and have a fixed size along the scroll axis.
        var end = horizontal ? new Vector2(0, 1) : new Vector2(1, 1);
        var pivot = horizontal ? new Vector2(0, 0.5f) : new Vector2(0.5f, 1);
        c.AnchorMin = start;
        c.AnchorMax = end;
        c.Pivot = pivot;
        // On the stretched axis 0 means the parent's full width or height; on the other it is the
        // real length, 10 items of 100 making 1000.
        c.SizeDelta = horizontal ? new Vector2(items * itemLength, 0) : new Vector2(0, items * itemLength);
        var rects = new RectTransform[items];
        for (var i = 0; i < items; i++)
        {
            var item = new GameObject($"Item{i}", typeof(RectTransform));
            item.Transform.SetParent(content.Transform, false);
            var r = item.RectTransform!;
            r.AnchorMin = start;
            r.AnchorMax = end;
            r.Pivot = pivot;
            r.SizeDelta = horizontal ? new Vector2(itemLength, 0) : new Vector2(0, itemLength);
            // Positions are negative when vertical, because y grows upward and the items go down
            // from the top: item 2 sits at −200.
            r.AnchoredPosition = horizontal ? new Vector2(i * itemLength, 0) : new Vector2(0, -i * itemLength);
            rects[i] = r;
        }

        var scroll = root.AddComponent<ScrollRect>();
        // The scroll view is told its viewport and content once the whole tree stands.
        scroll.Viewport = viewport.RectTransform;
        scroll.Content = c;
        return (scroll, rects);
    }

    [Fact]
    public void Two_scrolls_in_one_frame_leave_one_tween_toward_the_second_target()
    {
        var (scroll, items) = ListOf(10, 100, 300);

        scroll.ScrollToChildVertical(items[2].Transform, 0.5f);
        // Kept while it runs, so that its state can be read after the second call has replaced it.
        var first = scroll.RunningScroll();
        scroll.ScrollToChildVertical(items[8].Transform, 0.5f);
        // 40 frames are about 0.67 seconds, enough for the second scroll of 0.5 seconds to end.
        Frames(40, 1.0 / 60);

        Assert.Equal(TweenState.Killed, first!.State);
        Assert.NotSame(first, scroll.RunningScroll());
        // Item 8's top lies 800 below the content's top: y = 1 − 800 / (1000 − 300) clamps to 0, the bottom end.
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Theory]
    // Content 1000 long in a 300 viewport, so 700 of scrolling. Vertically 1 shows the top and the item's top
    // edge goes to the viewport's top: y = 1 − (item top below content top) / 700. Horizontally 0 shows the left
    // and the item's left edge goes to the viewport's left: x = (item left from content left) / 700. Both
    // clamped to 0..1.
    [InlineData(false, 0, 1f)]            // 1 − 0 / 700
    [InlineData(false, 1, 0.857143f)]     // 1 − 100 / 700
    [InlineData(false, 5, 0.285714f)]     // 1 − 500 / 700
    [InlineData(false, 9, 0f)]            // 1 − 900 / 700 = −0.29, clamped
    [InlineData(true, 0, 0f)]             // 0 / 700
    [InlineData(true, 1, 0.142857f)]      // 100 / 700
    [InlineData(true, 5, 0.714286f)]      // 500 / 700
    [InlineData(true, 9, 1f)]             // 900 / 700 = 1.29, clamped
    public void Scrolling_to_an_item_moves_only_its_axis_to_the_position_that_shows_it(bool horizontal, int item, float expected)
    {
        var (scroll, items) = ListOf(10, 100, 300, horizontal);
        // Taken before the scroll, to compare the axis that must not move.
        var other = scroll.NormalizedPosition;
        if (horizontal)
        {
            // Starting from the middle makes the scroll move in each case, including those whose
            // expected end is 0 or 1.
            scroll.HorizontalNormalizedPosition = 0.5f;
            scroll.ScrollToChildHorizontal(items[item].Transform, 0.25f);
        }
        else
        {
            scroll.VerticalNormalizedPosition = 0.5f;
            scroll.ScrollToChildVertical(items[item].Transform, 0.25f);
        }

        Frames(30, 1.0 / 60);

        var position = scroll.NormalizedPosition;
        Assert.Equal(expected, horizontal ? position.X : position.Y, 3);
        // Compared without a tolerance: the cross axis must not be touched at all.
        Assert.Equal(horizontal ? other.Y : other.X, horizontal ? position.Y : position.X);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_item_scrolled_to_ends_up_inside_the_viewport(bool horizontal)
    {
        var (scroll, items) = ListOf(10, 100, 300, horizontal);
        // Read once, since scrolling moves the content and not the viewport.
        var view = scroll.ViewRect.WorldBounds;

        // The order jumps forward and back and takes in both ends. Item 9 lies 900 to 1000 along
        // the content; the scroll stops at 700, so the view covers 700 to 1000 and still holds it.
        foreach (var item in new[] { 6, 0, 9, 3 })
        {
            if (horizontal)
            {
                scroll.ScrollToChildHorizontal(items[item].Transform, 0.1f);
            }
            else
            {
                scroll.ScrollToChildVertical(items[item].Transform, 0.1f);
            }

            // 12 frames are 0.2 seconds, twice the scroll's length, so the item is measured at
            // rest.
            Frames(12, 1.0 / 60);

            var shown = items[item].WorldBounds;
            // The margin of 0.01 allows for float rounding when an item's edge lies exactly on the
            // viewport's.
            Assert.True(
                shown.Min.X >= view.Min.X - 0.01f && shown.Max.X <= view.Max.X + 0.01f
                && shown.Min.Y >= view.Min.Y - 0.01f && shown.Max.Y <= view.Max.Y + 0.01f,
                $"item {item} at {shown} lies outside the viewport {view}");
        }
    }

    [Fact]
    public void Content_that_fits_the_viewport_does_not_move_and_stopping_an_unscrolled_view_does_nothing()
    {
        // Two items make 200 of content in a viewport of 300, so there is no distance to scroll
        // and none to divide by.
        var (scroll, items) = ListOf(2, 100, 300);
        var before = scroll.NormalizedPosition;

        // Called before any scroll has begun, so it must cope with having no tween to stop.
        scroll.StopScroll();
        scroll.ScrollToChildVertical(items[1].Transform, 0.25f);
        Frames(30, 1.0 / 60);

        Assert.Equal(before, scroll.NormalizedPosition);
    }
}

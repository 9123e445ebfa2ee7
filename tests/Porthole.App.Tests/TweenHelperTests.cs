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
        _engine = new GameEngine(_clock);
        _engine.Step();
    }

    public void Dispose() => CultureInfo.CurrentCulture = _culture;

    private void Frames(int count, double seconds)
    {
        for (var i = 0; i < count; i++)
        {
            _clock.Advance(seconds);
            _engine.Step();
        }
    }

    private static T Ui<T>(string name) where T : Component, new() => new GameObject(name, typeof(RectTransform)).AddComponent<T>();


    [Fact]
    public void An_integer_counter_writes_each_value_at_most_once()
    {
        var label = Ui<TextLabel>("Counter");
        var written = new List<int>();
        var tween = TweenModuleExtend.ValueTween(0, 3, 1f, written.Add);
        label.CounterTween(0, 3, 1f);

        Frames(120, 1.0 / 60);

        Assert.Equal([0, 1, 2, 3], written);
        Assert.Equal("3", label.Text);
        Assert.Equal(TweenState.Completed, tween.State);
        Assert.Equal(Ease.Linear, tween.Ease);
    }

    [Fact]
    public void A_float_counter_writes_every_frame_with_a_dot_whatever_the_culture()
    {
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
        TweenModuleExtend.CallAfterTween(2f, () => ran += 10);

        Frames(1, 1.0);
        TweenManager.Kill(owner, complete: false);
        Frames(3, 1.0);

        Assert.Equal(10, ran);
    }

    [Fact]
    public void Fade_from_makes_the_graphic_transparent_at_once_then_fades_it_in()
    {
        var image = Ui<Image>("Fading");

        image.FadeFromTween(0f, 1f, 0.5f);
        Assert.Equal(0f, image.Color.A);

        Frames(1, 0.25);
        Assert.InRange(image.Color.A, 0.01f, 0.99f);
        Frames(1, 0.25);
        Assert.Equal(1f, image.Color.A);
    }

    [Fact]
    public void Count_to_keeps_counting_when_game_time_is_paused()
    {
        var label = Ui<RichTextLabel>("Unscaled");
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
        Assert.Equal("123.45", label.Text);

        var scales = new HashSet<float>();
        for (var i = 0; i < 30; i++)
        {
            Frames(1, 0.05);
            scales.Add(label.Transform.LocalScale.X);
        }

        Assert.True(scales.Count > 5, "the label's scale pulses");
        Assert.True(TweenManager.Kill(label.Transform, complete: false) > 0);
    }

    [Fact]
    public void Breathe_loop_goes_back_and_forth_between_the_start_and_the_scale()
    {
        var t = new GameObject("Breathing").Transform;

        t.BreatheScaleLoop(2f);
        Frames(1, 1.0);
        Assert.Equal(2f, t.LocalScale.X, 3);
        Frames(1, 1.0);
        Assert.Equal(1f, t.LocalScale.X, 3);
    }

    private static (ScrollRect Scroll, RectTransform[] Items) ListOf(int items, float itemHeight, float viewportHeight)
    {
        var root = new GameObject("Scroll", typeof(RectTransform));
        root.RectTransform!.SizeDelta = new Vector2(400, viewportHeight);
        var viewport = new GameObject("Viewport", typeof(RectTransform));
        viewport.Transform.SetParent(root.Transform, false);
        viewport.RectTransform!.StretchToParent();
        var content = new GameObject("Content", typeof(RectTransform));
        content.Transform.SetParent(viewport.Transform, false);
        var c = content.RectTransform!;
        c.AnchorMin = new Vector2(0, 1);
        c.AnchorMax = new Vector2(1, 1);
        c.Pivot = new Vector2(0.5f, 1);
        c.SizeDelta = new Vector2(0, items * itemHeight);
        var rects = new RectTransform[items];
        for (var i = 0; i < items; i++)
        {
            var item = new GameObject($"Item{i}", typeof(RectTransform));
            item.Transform.SetParent(content.Transform, false);
            var r = item.RectTransform!;
            r.AnchorMin = new Vector2(0, 1);
            r.AnchorMax = new Vector2(1, 1);
            r.Pivot = new Vector2(0.5f, 1);
            r.SizeDelta = new Vector2(0, itemHeight);
            r.AnchoredPosition = new Vector2(0, -i * itemHeight);
            rects[i] = r;
        }

        var scroll = root.AddComponent<ScrollRect>();
        scroll.Viewport = viewport.RectTransform;
        scroll.Content = c;
        return (scroll, rects);
    }

    [Fact]
    public void Two_scrolls_in_one_frame_leave_one_tween_toward_the_second_target()
    {
        var (scroll, items) = ListOf(10, 100, 300);

        scroll.ScrollToChildVertical(items[2].Transform, 0.5f);
        var first = scroll.RunningScroll();
        scroll.ScrollToChildVertical(items[8].Transform, 0.5f);
        Frames(40, 1.0 / 60);

        Assert.Equal(TweenState.Killed, first!.State);
        Assert.NotSame(first, scroll.RunningScroll());
        // Item 8's top lies 800 below the content's top, 100 high: y = 1 - (-800 + 100) / (1000 - 300) clamps to 1.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    [Theory]
    // Content 1000 high in a 300 viewport; the item's local y is its top, y = 1 - (py + h) / 700, clamped to 0..1.
    [InlineData(0, 0.857f)]  // 1 - (0 + 100) / 700
    [InlineData(9, 1f)]      // 1 - (-900 + 100) / 700 = 2.14, clamped
    public void Vertical_scroll_goes_to_the_clamped_position_and_keeps_the_horizontal_one(int item, float expected)
    {
        var (scroll, items) = ListOf(10, 100, 300);
        scroll.VerticalNormalizedPosition = 0.5f;
        var horizontal = scroll.HorizontalNormalizedPosition;

        scroll.ScrollToChildVertical(items[item].Transform, 0.25f);
        Frames(30, 1.0 / 60);

        Assert.Equal(expected, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(horizontal, scroll.HorizontalNormalizedPosition);
    }

    [Fact]
    public void Content_that_fits_the_viewport_does_not_move_and_stopping_an_unscrolled_view_does_nothing()
    {
        var (scroll, items) = ListOf(2, 100, 300);
        var before = scroll.NormalizedPosition;

        scroll.StopScroll();
        scroll.ScrollToChildVertical(items[1].Transform, 0.25f);
        Frames(30, 1.0 / 60);

        Assert.Equal(before, scroll.NormalizedPosition);
    }
}

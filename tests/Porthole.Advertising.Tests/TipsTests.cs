/*
 * Opens tips through the app's own entry point and follows their panels on simulated time: pop-in,
 * hold, shrink and close. Each call opens a panel of its own and then sends an event, so tests can
 * check both. The layout tests step one frame first, because the background takes its height from
 * the laid-out text. The last tests close a tip by hand and check that none of its timed steps
 * outlives it.
 */
using System.Numerics;
using AppModule.Tips;
using Porthole.Engine;
using Porthole.Logging;
using Porthole.Panels;
using Porthole.Scheduling;
using Porthole.Tweening;
using Xunit;
using ShowTip = AppModule.Tips.TipsCommandEvent.Show;

namespace Porthole.Advertising.Tests;

/// <summary>Tips: opened at the pop-up level per call, announced after opening, timed to close about 2.1 s later.</summary>
public sealed class TipsTests : AppHarness
{
    /// <summary>
    /// Leaves out tips that are closing or closed, so the count drops when a tip begins to close
    /// and not only when its object is gone.
    /// </summary>
    private static List<UITips> OpenTips() => [.. UIKit.OpenPanels.OfType<UITips>().Where(t => !t.IsClosingOrClosed)];

    [Fact]
    public void Three_tips_in_one_frame_open_three_panels_each_announced_after_its_own_panel()
    {
        var announced = new List<(string? Message, int OpenTips)>();
        // The number of open tips is read inside the handler, which proves that a tip's panel is
        // open before its event is sent.
        Architecture.RegisterEvent<ShowTip>(e => announced.Add((e.message, OpenTips().Count)));

        TipsExtend.ShowTip("one");
        TipsExtend.ShowTip("one");
        TipsExtend.ShowTip("three");

        // The repeated text still opens a second panel; equal messages are not merged.
        Assert.Equal([("one", 1), ("one", 2), ("three", 3)], announced);
        var tips = OpenTips();
        Assert.Equal(["one", "one", "three"], tips.Select(t => t.ContentText!.Text));
        Assert.All(tips, t => Assert.Equal(UILevel.PopUp, t.Info.Level));

        // All three are still open at 2.05 s and closed by 2.15 s, so each tip runs its own timer
        // without waiting for the others.
        Advance(2.05);
        Assert.Equal(3, OpenTips().Count);
        Advance(0.1);
        Assert.Empty(OpenTips());
    }

    [Fact]
    public void A_tip_pops_in_over_a_quarter_second_holds_until_two_seconds_then_shrinks_away()
    {
        TipsExtend.ShowTip("Saved");
        var tip = OpenTips()[0];

        Assert.Equal(Vector3.Zero, tip.Transform.LocalScale);
        // The steps add up: 0.1 s is within the pop-in, 0.27 s is just past its quarter second,
        // and 1.97 s is just before the shrink at two seconds.
        Advance(0.1);
        Assert.NotEqual(Vector3.One, tip.Transform.LocalScale);
        Advance(0.17);
        Assert.Equal(Vector3.One, tip.Transform.LocalScale);
        Advance(1.7);
        Assert.Equal(Vector3.One, tip.Transform.LocalScale);

        // Adds the 0.1 + 0.17 + 1.7 = 1.97 s already stepped, to get the time since the tip
        // opened.
        var closedAfter = AdvanceUntil(() => tip.IsClosingOrClosed) + 1.97;
        Assert.InRange(closedAfter, 2.1, 2.16);
    }

    [Theory]
    [InlineData("")]
    [InlineData("A much longer tip that wraps over more than one line of the card, so that the card has to grow with it.")]
    public void The_background_is_fitted_to_the_text_height_plus_padding_on_the_next_frame(string message)
    {
        TipsExtend.ShowTip(message);
        var tip = OpenTips()[0];
        var widthBefore = tip.Background!.RectTransform.SizeDelta.X;

        Frame();

        var label = tip.ContentText!;
        Assert.Equal(label.PreferredHeight, label.RectTransform.SizeDelta.Y, 3);
        Assert.Equal(label.RectTransform.SizeDelta.Y + UITips.BackgroundPadding, tip.Background.RectTransform.SizeDelta.Y, 3);
        // Only the height follows the text; the width must stay as it was.
        Assert.Equal(widthBefore, tip.Background.RectTransform.SizeDelta.X);
        AdvanceUntil(() => tip.IsClosingOrClosed);
    }

    [Fact]
    public void A_long_tip_is_taller_than_a_short_one()
    {
        TipsExtend.ShowTip("Short");
        TipsExtend.ShowTip("A much longer tip that wraps over more than one line of the card, so that the card has to grow with it, and then some more.");
        Frame();

        var tips = OpenTips();
        Assert.True(tips[1].Background!.RectTransform.SizeDelta.Y > tips[0].Background!.RectTransform.SizeDelta.Y);
    }

    [Fact]
    public void A_tip_opened_without_its_data_shows_an_empty_text_and_still_closes()
    {
        // Passes the ad panel's data to a tip: its message must not show, and the missing text
        // must not stop the timed close.
        var tip = UIKit.OpenPanel<UITips>(UILevel.PopUp, new AppModule.Advertising.UISimulateAdvertisingData { message = "not mine" }, null, PanelOpenType.Multiple)!;

        Assert.Equal(string.Empty, tip.ContentText!.Text);
        Assert.Null(tip.Data.message);
        AdvanceUntil(() => tip.IsClosingOrClosed, 2.3);
    }

    [Fact]
    public void A_tip_destroyed_early_runs_none_of_its_timed_steps()
    {
        TipsExtend.ShowTip("gone");
        var tip = OpenTips()[0];

        UIKit.ClosePanel(tip);
        // Runs past the time of the shrink and the close, so a step left behind on the closed tip
        // would have had its chance to log a warning.
        Advance(2.5);

        Assert.DoesNotContain(Log, l => l.Level >= Porthole.Logging.LogLevel.Warning);
    }

    [Fact]
    public void A_tip_closed_early_leaves_nothing_scheduled_and_starts_no_shrink_later()
    {
        Frame();
        // Baselines are taken before the tip exists, so work already scheduled or tweening does
        // not count against it.
        var pending = Engine.Scheduler().PendingCount;
        var tweening = Engine.Tweens().ActiveCount;
        TipsExtend.ShowTip("gone");
        var tip = OpenTips()[0];

        UIKit.ClosePanel(tip);
        Frame();

        // The two-second step belongs to the tip: it goes with it instead of waiting to run on a closed panel.
        Assert.Equal(pending, Engine.Scheduler().PendingCount);
        var counts = new List<int>();
        // Samples every frame up to 2.5 s, because a stray shrink lasts only about a tenth of a
        // second and would be over by a single check at the end.
        while (Now < 2.5)
        {
            Frame();
            counts.Add(Engine.Tweens().ActiveCount);
        }

        Assert.All(counts, count => Assert.Equal(tweening, count));
    }
}

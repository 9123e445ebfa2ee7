/*
 * Opens simulated interstitials and rewarded videos through the started manager and checks the
 * panels and the events they cause. Each test starts the manager first, except the last, which
 * opens a panel directly. Tests that show an interstitial also step 10.1 s to get past its
 * start-up cooldown. Closing goes through the panel's button, after which the clock must advance
 * before any report appears. A recorder hears only what happens after it is created, so its place
 * in a test decides which events are compared.
 */
using System.Globalization;
using System.Numerics;
using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using Porthole.Framework;
using Porthole.Panels;
using Xunit;

namespace Porthole.Advertising.Tests;

/// <summary>The simulated systems: readiness at show, captions, what closing reports, several panels, the banner strip.</summary>
public sealed class SimulatedAdvertisingTests : AppHarness
{
    /// <summary>
    /// Invokes the button's handlers directly, with no pointer or hit test, so a test need not wait
    /// for the panel to be clickable.
    /// </summary>
    private static void CloseAd(UISimulateAdvertising panel) => panel.CloseButton!.OnClick.Invoke();

    [Fact]
    public void An_interstitial_asked_for_within_ten_seconds_of_start_opens_nothing_and_afterwards_opens()
    {
        Manager.Init();
        var recorder = new AdEventRecorder(Architecture);

        // Still inside the start-up cooldown: the call is dropped without a panel or an event, and
        // it is not queued, since only one panel exists after the second call.
        Interstitial.ShowAd("home");
        Assert.Empty(AdPanels);
        Assert.Empty(recorder.Events);

        Advance(10.1);
        Interstitial.ShowAd("home");

        var panel = Assert.Single(AdPanels);
        Assert.Equal(["Open Interstitial"], recorder.Events);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, Engine.Services.Get<AdvertisingSettings>().CaptionFormat, "Interstitial", "home"), panel.TextMessage!.Text);
        Assert.Equal(UILevel.PopUp, panel.Info.Level);
    }

    [Theory]
    [InlineData(AdvertisingType.Interstitial, new[] { "Close Interstitial" })]
    [InlineData(AdvertisingType.RewardedVideo, new[] { "Reward RewardedVideo", "Close RewardedVideo" })]
    public void Closing_a_simulated_ad_reports_what_a_real_one_would(AdvertisingType type, string[] reports)
    {
        Manager.Init();
        Advance(10.1);
        // One branch needs the cast so that the conditional has the shared base as its type.
        var system = type == AdvertisingType.Interstitial ? (AbstractTypeAdvertisingSystem)Interstitial : Rewarded;
        system.ShowAd(null);
        // Created after the show, so Open is left out and the list holds only what the close
        // reports.
        var recorder = new AdEventRecorder(Architecture);

        CloseAd(Assert.Single(AdPanels));
        // The reports wait for the panel's closing animation, so the list is still empty right
        // after the button's handlers ran.
        Assert.Empty(recorder.Events);
        AdvanceUntil(() => AdPanels.Count == 0, 0.3);

        Assert.Equal(reports, recorder.Events);
    }

    [Fact]
    public void A_rewarded_video_asked_for_without_placement_shows_the_shared_caption_with_an_empty_placement()
    {
        Manager.Init();

        // The request sets no placement, and the caption must format it as an empty string. No
        // wait is needed, because the rewarded video has no start-up cooldown.
        Send(new Request { type = AdvertisingType.RewardedVideo, onReward = () => { } });

        Assert.Equal(string.Format(CultureInfo.InvariantCulture, Engine.Services.Get<AdvertisingSettings>().CaptionFormat, "RewardedVideo", string.Empty), Assert.Single(AdPanels).TextMessage!.Text);
    }

    [Fact]
    public void Two_rewarded_panels_open_at_once_each_report_their_own_reward_and_close()
    {
        Manager.Init();
        Rewarded.ShowAd("a");
        Rewarded.ShowAd("b");
        var panels = AdPanels;
        Assert.Equal(2, panels.Count);
        Assert.NotSame(panels[0], panels[1]);
        var recorder = new AdEventRecorder(Architecture);

        // The panel opened last is closed first, which shows that each panel reports for itself
        // and leaves the other one open.
        CloseAd(panels[1]);
        AdvanceUntil(() => panels[1].IsClosingOrClosed, 0.3);
        Assert.Equal(["Reward RewardedVideo", "Close RewardedVideo"], recorder.Events);
        Assert.False(panels[0].IsClosingOrClosed);

        CloseAd(panels[0]);
        AdvanceUntil(() => panels[0].IsClosingOrClosed, 0.3);
        Assert.Equal(["Reward RewardedVideo", "Close RewardedVideo", "Reward RewardedVideo", "Close RewardedVideo"], recorder.Events);
    }

    private AbstractTypeAdvertisingSystem SystemOf(AdvertisingType type) => type == AdvertisingType.Interstitial ? Interstitial : Rewarded;

    [Theory]
    [InlineData(AdvertisingType.RewardedVideo, true)]
    [InlineData(AdvertisingType.Interstitial, false)]
    public void A_rewarded_video_plays_and_an_interstitial_shows_a_still_card_with_another_text(AdvertisingType type, bool plays)
    {
        Manager.Init();
        Advance(10.1);

        SystemOf(type).ShowAd("home");

        var panel = Assert.Single(AdPanels);
        // Exactly one of the two labels is active: the playing one for a rewarded video, the still
        // one for an interstitial. The progress track is active for both.
        Assert.Equal(plays, panel.Playing!.GameObject.ActiveInHierarchy);
        Assert.Equal(!plays, panel.Still!.GameObject.ActiveInHierarchy);
        Assert.NotEqual(panel.Playing.Text, panel.Still.Text);
        Assert.True(panel.Track!.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(AdvertisingType.RewardedVideo)]
    [InlineData(AdvertisingType.Interstitial)]
    public void The_progress_bar_fills_over_the_run_on_the_unscaled_clock_and_the_ad_still_closes_at_once(AdvertisingType type)
    {
        Manager.Init();
        Advance(10.1);
        Engine.Time.TimeScale = 0; // the app's time stands still behind the ad; the ad's run does not

        SystemOf(type).ShowAd(null);
        var panel = Assert.Single(AdPanels);
        Assert.Equal(0f, panel.ProgressAmount);

        var fills = new List<float>();
        // Five quarter steps cover 1.25 times the run, so the fifth sample shows that the amount
        // stops at 1 instead of reaching 1.25.
        for (var i = 0; i < 5; i++)
        {
            Advance(UISimulateAdvertising.RunSeconds / 4);
            fills.Add(panel.ProgressAmount);
        }

        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 1f], fills.Select(f => MathF.Round(f, 2)));
        // The bar is filled by its anchors: the left one stays at 0 and the right one equals the
        // progress amount, so 0.25 covers a quarter of the track.
        Assert.Equal(fills[^1], panel.Progress!.RectTransform.AnchorMax.X);
        Assert.Equal(0f, panel.Progress.RectTransform.AnchorMin.X);
        Assert.False(panel.IsClosingOrClosed);

        // Scaled time runs again before the close is awaited; a full bar had not closed the ad by
        // itself.
        Engine.Time.TimeScale = 1;
        var recorder = new AdEventRecorder(Architecture);
        CloseAd(panel);
        AdvanceUntil(() => AdPanels.Count == 0, 0.3);
        Assert.Contains($"Close {type}", recorder.Events);
    }

    [Fact]
    public void Without_its_data_the_ad_panel_shows_an_empty_caption()
    {
        // Hands the panel another panel type's data. The foreign message must not leak through:
        // the caption is empty and the panel's own data holds a null message.
        var panel = UIKit.OpenPanel<UISimulateAdvertising>(UILevel.PopUp, new AppModule.Tips.UITipsData { message = "tip" }, null, PanelOpenType.Multiple)!;

        Assert.Equal(string.Empty, panel.TextMessage!.Text);
        Assert.Null(panel.Data.message);
    }
}

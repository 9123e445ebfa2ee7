using System.Globalization;
using System.Numerics;
using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using AppModule.Startup;
using Porthole.Framework;
using Porthole.Panels;
using Xunit;

namespace Porthole.Advertising.Tests;

/// <summary>The simulated systems: readiness at show, captions, what closing reports, several panels, the banner strip.</summary>
public sealed class SimulatedAdvertisingTests : AppHarness
{
    private static void CloseAd(UISimulateAdvertising panel) => panel.CloseButton!.OnClick.Invoke();

    [Fact]
    public void An_interstitial_asked_for_within_ten_seconds_of_start_opens_nothing_and_afterwards_opens()
    {
        Manager.Init();
        var recorder = new AdEventRecorder(Architecture);

        Interstitial.ShowAd("home");
        Assert.Empty(AdPanels);
        Assert.Empty(recorder.Events);

        Advance(10.1);
        Interstitial.ShowAd("home");

        var panel = Assert.Single(AdPanels);
        Assert.Equal(["Open Interstitial"], recorder.Events);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, BuildConfig.Current.Advertising.CaptionFormat, "Interstitial", "home"), panel.TextMessage!.Text);
        Assert.Equal(UILevel.PopUp, panel.Info.Level);
    }

    [Theory]
    [InlineData(AdvertisingType.Interstitial, new[] { "Close Interstitial" })]
    [InlineData(AdvertisingType.RewardedVideo, new[] { "Reward RewardedVideo", "Close RewardedVideo" })]
    public void Closing_a_simulated_ad_reports_what_a_real_one_would(AdvertisingType type, string[] reports)
    {
        Manager.Init();
        Advance(10.1);
        var system = type == AdvertisingType.Interstitial ? (AbstractTypeAdvertisingSystem)Interstitial : Rewarded;
        system.ShowAd(null);
        var recorder = new AdEventRecorder(Architecture);

        CloseAd(Assert.Single(AdPanels));
        Assert.Empty(recorder.Events);
        AdvanceUntil(() => AdPanels.Count == 0, 0.3);

        Assert.Equal(reports, recorder.Events);
    }

    [Fact]
    public void A_rewarded_video_asked_for_without_placement_shows_the_shared_caption_with_an_empty_placement()
    {
        Manager.Init();

        Send(new Request { type = AdvertisingType.RewardedVideo, onReward = () => { } });

        Assert.Equal(string.Format(CultureInfo.InvariantCulture, BuildConfig.Current.Advertising.CaptionFormat, "RewardedVideo", string.Empty), Assert.Single(AdPanels).TextMessage!.Text);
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

        CloseAd(panels[1]);
        AdvanceUntil(() => panels[1].IsClosingOrClosed, 0.3);
        Assert.Equal(["Reward RewardedVideo", "Close RewardedVideo"], recorder.Events);
        Assert.False(panels[0].IsClosingOrClosed);

        CloseAd(panels[0]);
        AdvanceUntil(() => panels[0].IsClosingOrClosed, 0.3);
        Assert.Equal(["Reward RewardedVideo", "Close RewardedVideo", "Reward RewardedVideo", "Close RewardedVideo"], recorder.Events);
    }

    [Fact]
    public void Without_its_data_the_ad_panel_shows_an_empty_caption()
    {
        var panel = UIKit.OpenPanel<UISimulateAdvertising>(UILevel.PopUp, new AppModule.Tips.UITipsData { message = "tip" }, null, PanelOpenType.Multiple)!;

        Assert.Equal(string.Empty, panel.TextMessage!.Text);
        Assert.Null(panel.Data.message);
    }
}

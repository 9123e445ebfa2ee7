using System.Globalization;
using System.Numerics;
using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using AppModule.Startup;
using Porthole.Framework;
using Porthole.Panels;
using Xunit;

namespace Porthole.Advertising.Tests;

/// <summary>The simulated banner, through an architecture that registers it (the app's does not).</summary>
public sealed class SimulatedBannerTests : AppHarness
{
    public SimulatedBannerTests()
    {
        BannerArchitecture.Deinit();
        Banner = BannerArchitecture.Interface;
        Banner.GetSystem<AbstractAdvertisingSystem>()!.Init();
        Banner.GetSystem<AbstractBannerAdvertisingSystem>()!.Init();
    }

    private IArchitecture Banner { get; }

    public override void Dispose()
    {
        BannerArchitecture.Deinit();
        base.Dispose();
    }

    [Fact]
    public void A_banner_is_a_strip_at_the_bottom_centre_without_a_close_button_and_hide_closes_it()
    {
        var recorder = new AdEventRecorder(Banner);
        var calls = new List<string>();
        Banner.SendCommand(new Request { type = AdvertisingType.Banner, placement = "bottom", onClose = () => calls.Add("closed"), onReward = () => calls.Add("reward") });

        var panel = Assert.Single(AdPanels);
        var rect = panel.GameObject.RectTransform!;
        Assert.Equal(new Vector2(1440, 250), rect.SizeDelta);
        Assert.Equal(new Vector2(0.5f, 0), rect.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 0), rect.AnchorMax);
        Assert.Equal(new Vector2(0.5f, 0), rect.Pivot);
        Assert.False(panel.CloseButton!.GameObject.ActiveSelf);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, BuildConfig.Current.Advertising.BannerCaptionFormat, "Banner", "bottom"), panel.TextMessage!.Text);
        Advance(2.5);
        Assert.False(panel.CloseButton.GameObject.ActiveSelf);

        Banner.SendCommand(new Hide { type = AdvertisingType.Banner });
        AdvanceUntil(() => panel.IsClosingOrClosed, 0.3);
        Frame();

        Assert.Equal(["Open Banner", "Request Banner", "Reward Banner", "Close Banner"], recorder.Events);
        Assert.Equal(["closed", "reward"], calls);
    }

    [Fact]
    public void Hide_without_an_open_banner_does_nothing()
    {
        var recorder = new AdEventRecorder(Banner);

        Banner.SendCommand(new Hide { type = AdvertisingType.Banner });
        Banner.GetSystem<AbstractBannerAdvertisingSystem>()!.ShowAd(null);
        var panel = Assert.Single(AdPanels);
        Banner.SendCommand(new Hide { type = AdvertisingType.Banner });
        AdvanceUntil(() => panel.IsClosingOrClosed, 0.3);
        Banner.SendCommand(new Hide { type = AdvertisingType.Banner });
        Advance(0.3);

        Assert.Equal(["Open Banner", "Reward Banner", "Close Banner"], recorder.Events);
    }
}

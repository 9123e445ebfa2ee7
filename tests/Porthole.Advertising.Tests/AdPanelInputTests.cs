/*
 * Drives the ad panels through simulated input and stepped time, then checks the panel's state,
 * the events reported and whether the page is under a modal. The harness supplies the
 * architecture, the ad systems and the clock. Full-screen ad tests first call Init and let the
 * ten-second cooldown pass, while the banner test works on an architecture of its own. Recorders
 * are created or cleared just before the action under test, because the expected lists are
 * compared whole.
 */
using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using Porthole.Engine;
using Porthole.Framework;
using Porthole.Panels;
using Porthole.UI;
using Porthole.UI.Text;
using Xunit;

namespace Porthole.Advertising.Tests;

/// <summary>
/// The ad panels as the user meets them: modal over the page, Escape as their close button, the rewarded video's
/// screen once the reward is earned, and the interstitial button during the cooldown.
/// </summary>
public sealed class AdPanelInputTests : AppHarness
{
    /// <summary>A stand-in for the page: a full-screen graphic at the base level.</summary>
    private GameObject Page()
    {
        // The page needs a graphic and the full area of the base level to stand for something the
        // user could reach, which the modal checks ask about.
        var page = new GameObject(Engine, "Page", typeof(RectTransform), typeof(Image));
        page.Transform.SetParent(UIKit.Root.GetLevel(UILevel.Base), worldPositionStays: false);
        page.RectTransform!.StretchToParent();
        return page;
    }

    /// <summary>
    /// Holds the key for a single frame. The empty snapshot applied afterwards takes the key away
    /// again, so a later call counts as a new press, and the mouse stays at (-1, -1) to keep the
    /// pointer off the panels.
    /// </summary>
    private void PressKey(Key key)
    {
        var snapshot = new InputSnapshot { MousePosition = new System.Numerics.Vector2(-1, -1) };
        snapshot.KeysPressed.Add(key);
        Engine.Input.Apply(snapshot);
        Frame();
        Engine.Input.Apply(new InputSnapshot { MousePosition = new System.Numerics.Vector2(-1, -1) });
    }

    /// <summary>
    /// The rewarded video must report its reward before its close, so the order inside each array
    /// matters.
    /// </summary>
    [Theory]
    [InlineData(AdvertisingType.Interstitial, new[] { "Close Interstitial" })]
    [InlineData(AdvertisingType.RewardedVideo, new[] { "Reward RewardedVideo", "Close RewardedVideo" })]
    public void Escape_closes_a_full_screen_ad_as_its_close_button_would_and_the_page_is_under_it_until_then(AdvertisingType type, string[] reports)
    {
        var page = Page();
        Manager.Init();
        // The cooldown runs for 10 s from Init, so 10.1 s is just past its end and the ad can be
        // shown.
        Advance(10.1);
        var system = type == AdvertisingType.Interstitial ? (AbstractTypeAdvertisingSystem)Interstitial : Rewarded;
        system.ShowAd(null);
        var panel = Assert.Single(AdPanels);
        Advance(0.3);
        Assert.True(EventSystem.Instance.IsUnderModal(page.Transform));
        // Created only now, so the events of loading and opening the ad are not in the list.
        var recorder = new AdEventRecorder(Architecture);

        PressKey(Key.Escape);

        // The close button's shrink: nothing reported until the body has gone, then the ad's reports in order.
        Assert.True(panel.IsClosingByButton);
        // One frame into the shrink the body's scale must lie strictly between gone and full size,
        // which shows that the close is animated and that the reports wait for it.
        Frame();
        Assert.Empty(recorder.Events);
        Assert.InRange(panel.UIPanelBody!.Transform.LocalScale.X, 0.01f, 0.99f);
        AdvanceUntil(() => panel.IsClosingOrClosed, 0.3);
        Assert.Equal(reports, recorder.Events);
        Assert.False(EventSystem.Instance.IsUnderModal(page.Transform));

        // A second Escape with no ad open closes nothing more.
        PressKey(Key.Escape);
        Advance(0.3);
        Assert.Equal(reports, recorder.Events);
    }

    [Fact]
    public void Escape_does_nothing_while_a_delayed_close_button_is_hidden_and_then_closes_the_panel_with_its_request()
    {
        // Escape is tried on both sides of the button's delay: at about 1 s it is ignored, and at
        // a little over 2 s it closes the panel. The check half a second after the first press
        // shows that the early press is not acted on late.
        var requests = new List<Request>();
        Architecture.RegisterEvent<Request>(requests.Add);
        var panel = Panels.OpenProbe();

        Advance(1);
        PressKey(Key.Escape);
        Advance(0.5);
        Assert.False(panel.IsClosingByButton);
        Assert.Empty(requests);

        Advance(0.6);
        PressKey(Key.Escape);
        AdvanceUntil(() => panel.IsClosingOrClosed, 0.3);
        Assert.Equal(AdvertisingType.Interstitial, Assert.Single(requests).type);
    }

    [Fact]
    public void A_banner_leaves_the_page_in_reach_and_escape_does_not_close_it()
    {
        // The banner architecture is reached through a static member, so it is torn down before
        // use and again in the finally block, even when an assertion fails, to keep its state out
        // of other tests.
        BannerArchitecture.Deinit();
        var banner = BannerArchitecture.Interface;
        try
        {
            var page = Page();
            banner.GetSystem<AbstractAdvertisingSystem>()!.Init();
            banner.GetSystem<AbstractBannerAdvertisingSystem>()!.Init();
            var recorder = new AdEventRecorder(banner);
            banner.SendCommand(new Request { type = AdvertisingType.Banner, placement = "bottom" });
            var panel = Assert.Single(AdPanels);
            // Drops what opening the banner reported, so that the empty list below speaks for the
            // Escape press alone.
            recorder.Events.Clear();

            PressKey(Key.Escape);
            Advance(0.5);

            Assert.False(panel.IsClosingOrClosed);
            Assert.Empty(recorder.Events);
            Assert.False(EventSystem.Instance.IsUnderModal(page.Transform));
        }
        finally
        {
            BannerArchitecture.Deinit();
        }
    }

    /// <summary>
    /// The interstitial is the counter-case: its bar fills as well, but it earns nothing and its
    /// text stays the same.
    /// </summary>
    [Theory]
    [InlineData(AdvertisingType.RewardedVideo, true)]
    [InlineData(AdvertisingType.Interstitial, false)]
    public void A_rewarded_video_says_the_reward_is_earned_once_its_bar_is_full_and_not_before(AdvertisingType type, bool earns)
    {
        Manager.Init();
        Advance(10.1);
        var system = type == AdvertisingType.Interstitial ? (AbstractTypeAdvertisingSystem)Interstitial : Rewarded;
        system.ShowAd(null);
        var panel = Assert.Single(AdPanels);
        var screen = type == AdvertisingType.RewardedVideo ? panel.Playing! : panel.Still!;
        var before = screen.Text;

        // The two steps straddle the end of the run: first 0.2 s short of it, then 0.3 s more,
        // which is 0.1 s past it.
        Advance(UISimulateAdvertising.RunSeconds - 0.2);
        Assert.True(panel.ProgressAmount < 1);
        Assert.Equal(before, screen.Text);
        Assert.False(panel.IsRewardEarned);

        Advance(0.3);
        Assert.Equal(1, panel.ProgressAmount, 3);
        Assert.Equal(earns, panel.IsRewardEarned);
        Assert.Equal(earns ? Engine.Services.Get<AdvertisingSettings>().RewardEarnedText : before, screen.Text);
        Assert.True(screen.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_interstitial_button_counts_the_cooldown_down_greyed_explains_a_press_and_comes_back_when_it_ends()
    {
        var go = new GameObject(Engine, "ButtonInterstitialAd", typeof(RectTransform), typeof(Image), typeof(Button), typeof(InterstitialCooldownButton));
        go.Transform.SetParent(UIKit.Root.GetLevel(UILevel.Base), worldPositionStays: false);
        var label = new GameObject(Engine, "Icon", typeof(RectTransform), typeof(TextLabel)).GetComponent<TextLabel>()!;
        label.Transform.SetParent(go.Transform, worldPositionStays: false);
        // This is the button's own text, which the countdown replaces and has to bring back at the
        // end.
        label.Text = "AD";
        var image = go.GetComponent<Image>()!;
        var button = go.GetComponent<Button>()!;
        var tips = new List<string?>();
        Architecture.RegisterEvent<AppModule.Tips.TipsCommandEvent.Show>(e => tips.Add(e.message));

        Manager.Init();
        Frame();
        Assert.Equal("10 s", label.Text);
        Assert.NotNull(image.Material);

        // After 3.5 s about 6.5 s are left, shown rounded up as 7; the tip for the press must name
        // the same number.
        Advance(3.5);
        Assert.Equal("7 s", label.Text);
        button.OnClick.Invoke();
        Assert.Equal([string.Format(System.Globalization.CultureInfo.CurrentCulture, Engine.Services.Get<AdvertisingSettings>().CooldownTipFormat, 7)], tips);

        // 3.5 s and 6.6 s make 10.1 s, just past the cooldown, so the text and the plain look are
        // back.
        Advance(6.6);
        Assert.Equal("AD", label.Text);
        Assert.Null(image.Material);
        button.OnClick.Invoke();
        // Still the one tip from before: a press after the cooldown explains nothing.
        Assert.Single(tips);

        // Any full-screen ad's close starts it again.
        Rewarded.ShowAd(null);
        Assert.Single(AdPanels).CloseButton!.OnClick.Invoke();
        AdvanceUntil(() => AdPanels.Count == 0, 0.3);
        Frame();
        Assert.Equal("10 s", label.Text);
        Assert.NotNull(image.Material);
    }
}

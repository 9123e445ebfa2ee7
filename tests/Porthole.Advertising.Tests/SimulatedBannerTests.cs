/*
 * Exercises the simulated banner on its own architecture: its strip layout, its requests and its
 * hiding. The constructor tears down any earlier architecture, then starts the manager system
 * before the banner system, and Dispose tears it down again. Requests and Hide commands go through
 * that architecture, so recorders must listen to it and not to the harness's own. The two geometry
 * helpers compare world bounds with a small tolerance for the layout test.
 */
using System.Globalization;
using System.Numerics;
using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using Porthole.Engine;
using Porthole.Framework;
using Porthole.Panels;
using Porthole.UI;
using Xunit;

namespace Porthole.Advertising.Tests;

/// <summary>The simulated banner, through an architecture that registers it (the app's does not).</summary>
public sealed class SimulatedBannerTests : AppHarness
{
    public SimulatedBannerTests()
    {
        // The architecture is reached through static members, so it is reset before use as well as
        // in Dispose, to keep one test's systems out of the next.
        BannerArchitecture.Deinit();
        Banner = BannerArchitecture.Interface;
        Banner.GetSystem<AbstractAdvertisingSystem>()!.Init();
        Banner.GetSystem<AbstractBannerAdvertisingSystem>()!.Init();
    }

    private IArchitecture Banner { get; }

    public override void Dispose()
    {
        // Torn down before the base harness, while what the harness provides still exists.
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
        // Both anchors and the pivot at (0.5, 0) pin the strip's bottom centre to its parent's
        // bottom centre, and equal anchors make SizeDelta the strip's actual size.
        Assert.Equal(new Vector2(0.5f, 0), rect.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 0), rect.AnchorMax);
        Assert.Equal(new Vector2(0.5f, 0), rect.Pivot);
        Assert.False(panel.CloseButton!.GameObject.ActiveSelf);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, Engine.Services.Get<AdvertisingSettings>().BannerCaptionFormat, "Banner", "bottom"), panel.TextMessage!.Text);
        // Waits 2.5 s to show that the close button does not appear later either.
        Advance(2.5);
        Assert.False(panel.CloseButton.GameObject.ActiveSelf);

        Banner.SendCommand(new Hide { type = AdvertisingType.Banner });
        AdvanceUntil(() => panel.IsClosingOrClosed, 0.3);
        // The reward callback runs a dispatcher step after the close, so one more frame lets it
        // arrive.
        Frame();

        // A hidden banner reports Reward before Close, yet the request's callbacks run the other
        // way round: onClose answers the Close event directly, while onReward is deferred to a
        // later step.
        Assert.Equal(["Open Banner", "Request Banner", "Reward Banner", "Close Banner"], recorder.Events);
        Assert.Equal(["closed", "reward"], calls);
    }

    [Fact]
    public void The_banner_lays_every_part_out_inside_its_strip_and_nothing_covers_the_caption()
    {
        Banner.SendCommand(new Request { type = AdvertisingType.Banner, placement = "bottom" });
        var panel = Assert.Single(AdPanels);
        Advance(0.3); // past the pop-in, and the caption has laid its text out

        var strip = panel.GameObject.RectTransform!.WorldBounds;
        var caption = panel.TextMessage!;
        var captionBounds = caption.RectTransform.WorldBounds;
        // The panel's own graphic is left out, because it is the strip that the parts are measured
        // against.
        var parts = panel.GameObject.GetComponentsInChildren<Graphic>().Where(g => g.GameObject != panel.GameObject).ToList();
        Assert.NotEmpty(parts);
        foreach (var part in parts)
        {
            var bounds = part.RectTransform.WorldBounds;
            Assert.True(Inside(bounds, strip), $"'{part.GameObject.Name}' at {bounds} leaves the strip {strip}");

            // What lies under the caption (the body) or belongs to it may share its area; nothing else may.
            var underCaption = caption.Transform.IsChildOf(part.Transform) || part.Transform.IsChildOf(caption.Transform);
            Assert.True(underCaption || !Overlap(bounds, captionBounds), $"'{part.GameObject.Name}' at {bounds} covers the caption at {captionBounds}");
        }

        Assert.True(caption.PreferredHeight <= caption.RectTransform.Rect.Height, "the caption's text fits its box");
    }

    /// <summary>
    /// Allows half a unit of overhang per side: with an outer edge at 0, an inner minimum of -0.4
    /// passes and -0.6 fails.
    /// </summary>
    private static bool Inside(LayoutRect inner, LayoutRect outer) =>
        inner.Min.X >= outer.Min.X - 0.5f && inner.Min.Y >= outer.Min.Y - 0.5f
        && inner.Max.X <= outer.Max.X + 0.5f && inner.Max.Y <= outer.Max.Y + 0.5f;

    /// <summary>
    /// Counts only an overlap of more than half a unit on both axes. If a ends at 10.4 and b starts
    /// at 10, then 10 &lt; 9.9 is false and they merely touch.
    /// </summary>
    private static bool Overlap(LayoutRect a, LayoutRect b) =>
        a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;

    [Fact]
    public void Hide_without_an_open_banner_does_nothing()
    {
        var recorder = new AdEventRecorder(Banner);

        Banner.SendCommand(new Hide { type = AdvertisingType.Banner });
        // Shown on the system directly and not by a Request command, which is why the expected
        // events have no Request entry.
        Banner.GetSystem<AbstractBannerAdvertisingSystem>()!.ShowAd(null);
        var panel = Assert.Single(AdPanels);
        Banner.SendCommand(new Hide { type = AdvertisingType.Banner });
        AdvanceUntil(() => panel.IsClosingOrClosed, 0.3);
        // The banner is already closed here, so a second Hide must not add another Reward or
        // Close.
        Banner.SendCommand(new Hide { type = AdvertisingType.Banner });
        Advance(0.3);

        Assert.Equal(["Open Banner", "Reward Banner", "Close Banner"], recorder.Events);
    }
}

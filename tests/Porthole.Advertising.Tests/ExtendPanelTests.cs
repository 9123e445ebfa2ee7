/*
 * Opens probe panels in the headless app and checks what UIExtendPanel does with its body,
 * backdrop and close button over time. Time moves only when a test calls Advance, AdvanceUntil or
 * Frame, in steps of 1/60 s, so each delay is checked just before and just after it should end.
 * The constructor listens for Request events on the harness's architecture, and _requests then
 * tells whether closing a panel asked for an ad. Close buttons are pressed by invoking OnClick
 * directly, with no pointer input involved.
 */
using System.Numerics;
using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using AppModule.Extends;
using Porthole.Engine;
using Porthole.Logging;
using Porthole.Panels;
using Porthole.UI;
using Xunit;

namespace Porthole.Advertising.Tests;

/// <summary>The pop-up panel base: pop-in, backdrop, the delayed close button, the close action and its request.</summary>
public sealed class ExtendPanelTests : AppHarness
{
    private readonly List<Request> _requests = [];

    /// <summary>
    /// The harness's constructor has already run here, so Architecture is this test's own and the
    /// listener goes away with it.
    /// </summary>
    public ExtendPanelTests() => Architecture.RegisterEvent<Request>(_requests.Add);

    [Fact]
    public void With_the_default_switches_the_panel_pops_in_dims_and_shows_its_close_button_after_two_seconds()
    {
        var panel = Panels.OpenProbe();
        var body = panel.UIPanelBody!;

        Assert.Equal("Card", body.GameObject.Name);
        // No frame has been stepped yet: the body must be at zero scale as soon as the panel
        // opens, or it would flash at full size before the pop-in.
        Assert.Equal(Vector3.Zero, body.Transform.LocalScale);
        Assert.Equal(new Color(0, 0, 0, 0.9f), panel.GetComponent<Image>()!.Color);
        Assert.Equal("Dismiss", panel.CloseButton!.GameObject.Name);
        Assert.False(panel.CloseButton.GameObject.ActiveSelf);

        // Advance rounds up to whole frames: 0.22 s is 14 frames, so the clock stands at about
        // 0.233 s. The next two steps bring it to 1.933 s, where the button is still hidden, and
        // 2.083 s, where it is shown.
        Advance(0.22);
        Assert.Equal(Vector3.One, body.Transform.LocalScale);
        Advance(1.7);
        Assert.False(panel.CloseButton.GameObject.ActiveSelf);
        Advance(0.15);
        Assert.True(panel.CloseButton.GameObject.ActiveSelf);
    }

    [Theory]
    // Seconds into the first showing at which the panel is hidden and shown again.
    [InlineData(0.5)]
    [InlineData(1.5)]
    [InlineData(1.95)]
    public void A_panel_shown_again_within_two_seconds_keeps_its_close_button_hidden_for_two_seconds_more(double reshownAt)
    {
        var panel = Panels.OpenProbe();
        var button = panel.CloseButton!.GameObject;

        // The first showing's delay must not carry over. Reshown at 0.5 s, a leftover timer would
        // bring the button back 1.5 s into the second showing; reshown at 1.95 s, after only 0.05
        // s. The check at 1.9 s catches both.
        Advance(reshownAt);
        panel.Hide();
        panel.Show();
        Assert.False(button.ActiveSelf);

        Advance(1.9);
        Assert.False(button.ActiveSelf);
        Advance(0.15);
        Assert.True(button.ActiveSelf);
    }

    [Fact]
    public void Pressing_close_requests_an_interstitial_at_once_and_closes_after_the_shrink()
    {
        var panel = Panels.OpenProbe();
        var closed = 0;
        panel.OnClosed(() => closed++);
        Advance(2.1);

        // The request is checked before another frame is stepped, so it has to be sent by the
        // press itself and not by the end of the shrink. Its onClose is null because the panel
        // closes on its own and does not wait for the ad.
        panel.CloseButton!.OnClick.Invoke();

        var request = Assert.Single(_requests);
        Assert.Equal(AdvertisingType.Interstitial, request.type);
        Assert.Equal(panel.GameObject.Name, request.placement);
        Assert.Null(request.onClose);
        Advance(0.1);
        Assert.False(panel.IsClosingOrClosed);
        Assert.True(panel.UIPanelBody!.Transform.LocalScale.X is > 0 and < 1);
        // Adds back the 0.1 s already stepped, to measure from the press. The range admits a
        // shrink of 12 to 14 frames, 0.2 to 0.233 s.
        var shrink = AdvanceUntil(() => panel.IsClosingOrClosed) + 0.1;
        Assert.InRange(shrink, 0.19, 0.24);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_second_press_during_the_shrink_or_after_a_second_showing_closes_once_and_requests_once()
    {
        var panel = Panels.OpenProbe();
        var closed = 0;
        panel.OnClosed(() => closed++);
        // Hiding and showing runs the show path twice on one panel. A single listener afterwards
        // proves that the second showing did not subscribe the close action again, which would
        // send two requests per press.
        panel.Hide();
        panel.Show();
        Advance(2.1);
        Assert.Equal(1, panel.CloseButton!.OnClick.ListenerCount);

        panel.CloseButton.OnClick.Invoke();
        Advance(0.1);
        panel.CloseButton.OnClick.Invoke();
        Advance(0.3);

        Assert.Single(_requests);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_ad_panel_can_be_closed_from_its_first_frame_and_requests_nothing()
    {
        // Until the manager is initialised, a request for a rewarded video opens no ad panel.
        Manager.Init();
        Send(new Request { type = AdvertisingType.RewardedVideo });
        // The test's own request was recorded too; it is dropped so that the final check sees only
        // what closing the ad panel sends.
        _requests.Clear();
        var panel = Assert.Single(AdPanels);

        Assert.True(panel.CloseButton!.GameObject.ActiveInHierarchy);
        Assert.Equal(new Color(0, 0, 0, 0.9f), panel.GetComponent<Image>()!.Color);
        panel.CloseButton.OnClick.Invoke();
        AdvanceUntil(() => panel.IsClosingOrClosed, 0.3);

        Assert.Empty(_requests);
    }

    [Fact]
    public void Without_the_pop_in_the_body_keeps_its_scale_but_still_shrinks_on_close()
    {
        // The panel opens with the pop-in still on, so it is hidden, switched off and shown again:
        // the switch counts at each showing. The scale of 0.5 is a marker that a pop-in would
        // overwrite, since it starts from zero and ends at one.
        var panel = UIKit.OpenPanel<ProbeExtendPanel>(UILevel.PopUp, null, "UIProbeExtend", PanelOpenType.Multiple)!;
        panel.Hide();
        panel.AnimateBody = false;
        Advance(0.3);
        panel.UIPanelBody!.Transform.LocalScale = new Vector3(0.5f);
        panel.Show();
        Advance(0.1);
        Assert.Equal(new Vector3(0.5f), panel.UIPanelBody.Transform.LocalScale);

        // Together with the 0.1 s before, this is 2.1 s since the second showing, enough for the
        // close button to be out.
        Advance(2);
        panel.CloseButton!.OnClick.Invoke();
        Advance(0.1);
        Assert.True(panel.UIPanelBody.Transform.LocalScale.X < 0.5f);
        AdvanceUntil(() => panel.IsClosingOrClosed, 0.3);
    }

    [Fact]
    public void A_panel_without_a_marked_body_or_close_button_uses_its_first_child_and_warns()
    {
        // This template marks no body, so the panel takes its first child and adds the UIPanelBody
        // component to it. The missing close button stays null, the warning names the panel, and
        // the pop-in runs as usual on the body found.
        var panel = Panels.OpenProbe("UIProbeBare");

        Assert.Equal("Card", panel.UIPanelBody!.GameObject.Name);
        Assert.NotNull(panel.UIPanelBody.GetComponent<UIPanelBody>());
        Assert.Null(panel.CloseButton);
        Assert.Contains(Log, l => l.Level == LogLevel.Warning && l.Message.Contains(panel.GameObject.Name, StringComparison.Ordinal));
        Advance(0.25);
        Assert.Equal(Vector3.One, panel.UIPanelBody.Transform.LocalScale);
    }

    [Fact]
    public void A_panel_closed_within_two_seconds_never_brings_its_close_button_back()
    {
        var panel = Panels.OpenProbe();
        var button = panel.CloseButton!;

        Advance(1);
        panel.CloseSelf();
        // Runs to 2.5 s, past the moment the button would have appeared. The button is destroyed
        // by then, so a delayed step that still touched it would show up as an error in the log.
        Advance(1.5);

        Assert.True(button.IsDestroyed);
        Assert.DoesNotContain(Log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Keep_on_top_moves_the_panel_back_to_the_end_after_a_later_sibling_appears()
    {
        var panel = Panels.OpenProbe();
        panel.KeepOnTop();
        Advance(0.1);
        Assert.Equal(panel.Transform.Parent!.ChildCount - 1, panel.Transform.SiblingIndex);

        // A newly opened panel becomes the last child, in front of the first. Two frames are
        // allowed for the kept panel to move itself back to the end.
        var other = Panels.OpenProbe();
        Assert.Equal(other.Transform.Parent!.ChildCount - 1, other.Transform.SiblingIndex);
        Frame();
        Frame();

        Assert.Equal(panel.Transform.Parent!.ChildCount - 1, panel.Transform.SiblingIndex);
    }
}

/*
 * Follows one rewarded video from the request, through the open panel and a pointer click on its
 * close button, to the reward callback. The event recorder, a late Close listener and the reward
 * callback append to one shared list, so the list's order is the order in which they ran. The
 * helper methods depend on their call order: the request yields the tracking object and the panel,
 * and the listener must be in place before the click.
 */
using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using Porthole.Engine;
using Porthole.UI;
using Xunit;

namespace Porthole.Advertising.Tests;

/// <summary>One rewarded video end to end, from the request to the reward callback, with a real pointer click.</summary>
public sealed class RewardedVideoRoadTests : AppHarness
{
    private readonly List<string> _steps = [];

    [Fact]
    public void The_road_of_one_rewarded_video_runs_its_steps_in_order()
    {
        Manager.Init();
        // Passes the interstitial's ten-second start-up cooldown, so finding it not ready at the
        // close can only mean that the close began a new one.
        Advance(10.1);
        Assert.True(Interstitial.IsReady());
        _ = new AdEventRecorder(Architecture, _steps);

        var (tracking, panel) = TheRequestOpensTheAdAndReportsOpenBeforeItIsPublished();
        var seenAtClose = WatchWhatTheCloseHandlersLeave(tracking);
        TheUserPressesCloseAndTheShrinkRunsBeforeAnythingIsReported(panel);
        TheRewardCallbackRunsOnTheDispatchersNextStepAfterTheClose();

        Assert.Equal(["Open RewardedVideo", "Request RewardedVideo", "Reward RewardedVideo", "Close RewardedVideo", "after Close handlers", "OnRewardGranted"], _steps);
        Assert.Equal((false, true, false), seenAtClose());
        // At the close the tracking object has only left the Alive state; its destruction is
        // checked after one more frame.
        Frame();
        Assert.True(tracking.IsDestroyed);
        Assert.Empty(Request.PendingTrackingObjects(Engine));
        Assert.True(Rewarded.IsReady());
    }

    private (AdvertisingObject Tracking, UISimulateAdvertising Panel) TheRequestOpensTheAdAndReportsOpenBeforeItIsPublished()
    {
        Send(new Request { type = AdvertisingType.RewardedVideo, onReward = () => _steps.Add("OnRewardGranted") });
        var tracking = Assert.Single(Request.PendingTrackingObjects(Engine));
        Assert.Equal(Request.TrackingName(Engine, AdvertisingType.RewardedVideo, null), tracking.GameObject.Name);
        var panel = Assert.Single(AdPanels);
        Assert.Equal(["Open RewardedVideo", "Request RewardedVideo"], _steps);
        return (tracking, panel);
    }

    // Registered after the request, so it sees what the manager, the cooldown and the request have done.
    // (Checked afterwards: a failure inside the panel's closed callback would only be logged.)
    private Func<(bool InterstitialReady, bool TrackingEnded, bool RewardRan)> WatchWhatTheCloseHandlersLeave(AdvertisingObject tracking)
    {
        // The starting values are the opposite of the expected (false, true, false), so a listener
        // that is not called fails the test.
        var seen = (InterstitialReady: true, TrackingEnded: false, RewardRan: true);
        Architecture.RegisterEvent<Close>(_ =>
        {
            _steps.Add("after Close handlers");
            seen = (Interstitial.IsReady(), tracking.GameObject.DestroyState != DestroyState.Alive, _steps.Contains("OnRewardGranted"));
        });
        // Returns a reader, because the tuple is replaced only when Close arrives and returning it
        // here would copy the starting values.
        return () => seen;
    }

    private void TheUserPressesCloseAndTheShrinkRunsBeforeAnythingIsReported(UISimulateAdvertising panel)
    {
        Advance(0.3);
        Click(panel.CloseButton!);
        // The click alone reports nothing; the panel counts as closing only once its shrink has
        // run.
        Assert.Equal(["Open RewardedVideo", "Request RewardedVideo"], _steps);
        Assert.False(panel.IsClosingOrClosed);
        AdvanceUntil(() => panel.IsClosingOrClosed, 0.3);
    }

    private void TheRewardCallbackRunsOnTheDispatchersNextStepAfterTheClose()
    {
        // The callback may already have run within the last step of the wait, so a frame is added
        // only when it is still missing.
        if (!_steps.Contains("OnRewardGranted"))
        {
            Frame();
        }
    }
}

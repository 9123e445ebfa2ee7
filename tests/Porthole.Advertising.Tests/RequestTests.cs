/*
 * Follows ad requests from the moment they are sent until a close or a failed show ends them. A
 * pending request has a tracking object in the engine, named after its kind and placement, and
 * hears every outcome event, whatever ad it came from. Tests cause outcomes by closing simulated
 * ad panels or by sending the events themselves, then compare the callbacks noted in _calls with
 * the tracking objects left. After an outcome they step a frame before counting, as rewards and
 * removals may take until then.
 */
using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using Porthole.Engine;
using Porthole.Logging;
using Xunit;

namespace Porthole.Advertising.Tests;

/// <summary>Requests: tracking objects, replacement, pending requests and their callbacks, and the reward hand-off.</summary>
public sealed class RequestTests : AppHarness
{
    private readonly List<string> _calls = [];

    /// <summary>
    /// Builds a request whose callbacks each note the label and their own name, so a line such as
    /// "home close" tells which request heard what, and the list keeps the order across requests.
    /// </summary>
    private Request Recording(AdvertisingType type, string? placement, string label) => new()
    {
        type = type,
        placement = placement,
        onOpen = () => _calls.Add($"{label} open"),
        onClose = () => _calls.Add($"{label} close"),
        onShowFail = () => _calls.Add($"{label} showFail"),
        onReward = () => _calls.Add($"{label} reward"),
        onClick = () => _calls.Add($"{label} click"),
    };

    /// <summary>
    /// Asks only this test's engine, so requests pending in other harnesses do not count.
    /// </summary>
    private List<string> TrackingNames() => [.. Request.PendingTrackingObjects(Engine).Select(o => o.GameObject.Name)];

    private static void CloseAd(UISimulateAdvertising panel) => panel.CloseButton!.OnClick.Invoke();

    [Fact]
    public void The_tracking_name_is_the_same_for_the_same_kind_and_placement_only()
    {
        // A null placement and an empty one give the same name, so the two count as the same
        // request.
        Assert.Equal(Request.TrackingName(Engine, AdvertisingType.RewardedVideo, null), Request.TrackingName(Engine, AdvertisingType.RewardedVideo, string.Empty));
        var names = new[]
        {
            Request.TrackingName(Engine, AdvertisingType.RewardedVideo, null),
            Request.TrackingName(Engine, AdvertisingType.Interstitial, null),
            Request.TrackingName(Engine, AdvertisingType.Interstitial, "UIShop"),
            Request.TrackingName(Engine, AdvertisingType.Interstitial, "uishop"),
            Request.TrackingName(Engine, (AdvertisingType)5, null),
        };
        // Names are compared ordinally, so "UIShop" and "uishop" must differ. The cast value 5
        // shows that the kind goes into the name whatever its number.
        Assert.Equal(names.Length, names.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void Requests_whose_placements_differ_only_in_case_are_two_requests()
    {
        Manager.Init();
        Send(Recording(AdvertisingType.Interstitial, "UIShop", "upper"));
        Send(Recording(AdvertisingType.Interstitial, "uishop", "lower"));
        Frame();

        Assert.Equal(
            [Request.TrackingName(Engine, AdvertisingType.Interstitial, "UIShop"), Request.TrackingName(Engine, AdvertisingType.Interstitial, "uishop")],
            TrackingNames());
        // A single close ends both requests, and their callbacks run in the order the requests
        // were sent.
        Send(new Close { type = AdvertisingType.Interstitial });
        Assert.Equal(["upper close", "lower close"], _calls);
    }

    [Theory]
    // An outcome of any kind reaches a pending request (here an interstitial still in its start-up cooldown, so
    // nothing is shown): each runs its own callback; a close or a failed show ends the request, the others do not.
    [InlineData("Open", AdvertisingType.RewardedVideo, "open", true)]
    [InlineData("Click", AdvertisingType.RewardedVideo, "click", true)]
    [InlineData("Click", AdvertisingType.Interstitial, "click", true)]
    [InlineData("Reward", AdvertisingType.RewardedVideo, "reward", true)]
    [InlineData("ShowFail", AdvertisingType.RewardedVideo, "showFail", false)]
    [InlineData("ShowFail", AdvertisingType.Interstitial, "showFail", false)]
    [InlineData("Close", AdvertisingType.Banner, "close", false)]
    public void Each_outcome_runs_its_own_callback_and_only_a_close_or_a_failed_show_ends_the_request(
        string outcome, AdvertisingType kind, string callback, bool stillPending)
    {
        Manager.Init();
        Send(Recording(AdvertisingType.Interstitial, "home", "pending"));
        // The request is pending without an ad of its own, so the outcome sent below is the only
        // one it can hear.
        Assert.Empty(AdPanels);

        void SendOutcome()
        {
            switch (outcome)
            {
                case "Open": Send(new Open { type = kind }); break;
                case "Click": Send(new Click { type = kind }); break;
                case "Reward": Send(new Reward { type = kind }); break;
                case "ShowFail": Send(new ShowFail { type = kind }); break;
                default: Send(new Close { type = kind }); break;
            }
        }

        SendOutcome();
        // The reward callback runs only on the dispatcher's next step, and an ended request's
        // tracking object has to be gone, so both need this frame.
        Frame();

        Assert.Equal([$"pending {callback}"], _calls);
        Assert.Equal(stillPending ? 1 : 0, TrackingNames().Count);

        // The same outcome again runs the callback again only while the request is still pending.
        SendOutcome();
        Frame();
        // For Reward the request survives and the second send makes two calls. For ShowFail the
        // first send ended it, so the count stays at one.
        Assert.Equal(stillPending ? 2 : 1, _calls.Count);
    }

    [Fact]
    public void A_second_request_of_the_same_kind_and_placement_replaces_the_first()
    {
        Manager.Init();
        Send(Recording(AdvertisingType.RewardedVideo, "shop", "first"));
        Send(Recording(AdvertisingType.RewardedVideo, "shop", "second"));

        // The second video's opening reaches only the second request. Had the first still been
        // listening, "first open" would appear twice.
        Assert.Equal(["first open", "second open"], _calls);
        _calls.Clear();
        Frame();
        Assert.Equal([Request.TrackingName(Engine, AdvertisingType.RewardedVideo, "shop")], TrackingNames());

        // Each request showed its own video; closing one of them is the next close.
        Assert.Equal(2, AdPanels.Count);
        CloseAd(AdPanels[0]);
        // The panel shrinks before it closes, and the close is reported on the way; the extra
        // frame below lets the queued reward run.
        AdvanceUntil(() => AdPanels.Count == 1);
        Frame();

        // The first ad's close ended the second request; the first one's callbacks never ran again.
        Assert.Equal(["second close", "second reward"], _calls);
        Assert.Empty(TrackingNames());
    }

    [Fact]
    public void Two_pending_requests_with_different_placements_both_follow_the_next_ad_of_any_kind()
    {
        Manager.Init();
        Send(Recording(AdvertisingType.Interstitial, "home", "home"));
        Send(Recording(AdvertisingType.Interstitial, "shop", "shop"));
        Assert.Empty(AdPanels);
        Assert.Equal(2, TrackingNames().Count);

        // This request carries no callbacks, so everything in _calls comes from the two
        // interstitial requests, which follow a rewarded video's outcomes.
        Send(new Request { type = AdvertisingType.RewardedVideo });
        CloseAd(Assert.Single(AdPanels));
        AdvanceUntil(() => AdPanels.Count == 0);
        Frame();

        // The list is grouped by event, not by request: both hear the opening, then both the
        // close, and the rewards come last because they wait for the next step.
        Assert.Equal(["home open", "shop open", "home close", "shop close", "home reward", "shop reward"], _calls);
        Assert.Empty(TrackingNames());
    }

    [Fact]
    public void A_request_before_its_system_is_ready_shows_nothing_stays_pending_and_ends_with_the_next_close()
    {
        var recorder = new AdEventRecorder(Architecture);
        // The manager is deliberately not initialised, so the rewarded system has nothing to show.
        // The request is still published and tracked, and no failed show is reported that would
        // end it.
        Send(Recording(AdvertisingType.RewardedVideo, null, "early"));

        Assert.Empty(AdPanels);
        Assert.Equal(["Request RewardedVideo"], recorder.Events);
        Assert.Single(TrackingNames());

        // The close is of another kind, yet it ends the pending rewarded request, since requests
        // do not compare the kind of an outcome with their own.
        Send(new Close { type = AdvertisingType.Interstitial });
        Frame();

        Assert.Equal(["early close"], _calls);
        Assert.Empty(TrackingNames());
    }

    [Theory]
    [InlineData(AdvertisingType.Banner)]
    [InlineData((AdvertisingType)42)]
    public void A_request_that_no_system_answers_keeps_its_tracking_object_and_is_still_published(AdvertisingType type)
    {
        Manager.Init();
        var recorder = new AdEventRecorder(Architecture);

        Send(Recording(type, "bottom", "banner"));
        Frame();

        // Only the request itself is published. With no system to answer, no failed show follows,
        // so the request stays pending and none of its callbacks run.
        Assert.Equal([$"Request {type}"], recorder.Events);
        Assert.Equal([Request.TrackingName(Engine, type, "bottom")], TrackingNames());
        Assert.Empty(AdPanels);
        Assert.Empty(_calls);
    }

    [Fact]
    public void The_reward_runs_on_the_dispatchers_next_step_after_the_close_handlers()
    {
        Manager.Init();
        var request = Recording(AdvertisingType.RewardedVideo, null, "video");
        Send(request);
        Architecture.RegisterEvent<Close>(_ => _calls.Add("close handled"));

        AdPanels[0].Hide();
        // The reward is sent before the close, but its callback is only queued. The close callback
        // and the later close handler run at once, so the reward is noted last, after the frame.
        // Code in onReward can thus count on the close having been handled.
        Send(new Reward { type = AdvertisingType.RewardedVideo });
        Send(new Close { type = AdvertisingType.RewardedVideo });

        Assert.Equal(["video open", "video close", "close handled"], _calls);
        Frame();
        Assert.Equal(["video open", "video close", "close handled", "video reward"], _calls);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_other_handlers_still_run()
    {
        Manager.Init();
        // The throwing request is sent first, so its callback fails before the other two handlers
        // get their turn. The exception must be caught for each handler, and its message must
        // reach the error log.
        Send(new Request { type = AdvertisingType.Interstitial, placement = "a", onClose = () => throw new InvalidOperationException("broken page") });
        Send(Recording(AdvertisingType.Interstitial, "b", "b"));
        Architecture.RegisterEvent<Close>(_ => _calls.Add("later handler"));

        Send(new Close { type = AdvertisingType.Interstitial });

        Assert.Equal(["b close", "later handler"], _calls);
        Assert.Contains(Log, l => l.Level == LogLevel.Error && l.Message.Contains("broken page", StringComparison.Ordinal));
    }

    [Fact]
    public void Events_after_a_request_ended_in_the_same_frame_run_none_of_its_callbacks()
    {
        Manager.Init();
        Send(Recording(AdvertisingType.Interstitial, null, "once"));

        // No frame is stepped between these events, so the request has to fall silent at the first
        // close and not only once its tracking object is gone.
        Send(new Close { type = AdvertisingType.Interstitial });
        Send(new Open { type = AdvertisingType.Interstitial });
        Send(new Close { type = AdvertisingType.Interstitial });
        Frame();

        Assert.Equal(["once close"], _calls);
    }

    [Fact]
    public void Absent_callbacks_and_placement_are_skipped()
    {
        Manager.Init();
        // The video opens, closes and pays its reward with every callback null, so calling one
        // without a null check would leave an error in the log.
        Send(new Request { type = AdvertisingType.RewardedVideo });

        CloseAd(Assert.Single(AdPanels));
        AdvanceUntil(() => AdPanels.Count == 0);
        Frame();

        Assert.Empty(TrackingNames());
        Assert.DoesNotContain(Log, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(AdvertisingType.Interstitial)]
    [InlineData(AdvertisingType.RewardedVideo)]
    [InlineData(AdvertisingType.Banner)]
    [InlineData((AdvertisingType)(-1))]
    public void Hide_of_a_kind_without_a_banner_changes_nothing(AdvertisingType type)
    {
        Manager.Init();
        Send(new Request { type = AdvertisingType.RewardedVideo });
        // Made after the request, so its own events are not recorded and the list shows only what
        // Hide causes.
        var recorder = new AdEventRecorder(Architecture);

        Send(new Hide { type = type, placement = null });
        // Half a second is longer than a panel's shrink, so an ad panel that Hide had started to
        // close would be gone by now. Even hiding the rewarded kind leaves its open video alone.
        Advance(0.5);

        Assert.Single(AdPanels);
        Assert.Empty(recorder.Events);
    }
}

/*
 * Makes the simulated systems fail or load slowly by swapping the advertising settings, then
 * follows their recovery through state, events and trace lines. The settings that shape the first
 * load must be in place before the manager starts, because starting it begins loading. Settings
 * swapped in later apply to the next load or show. The constructor's log listener fills the trace
 * each test reads, and simulated time is stepped close to the ten-second retry to pin its moment
 * down.
 */
using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using Porthole.Engine;
using Porthole.Logging;
using Xunit;

namespace Porthole.Advertising.Tests;

/// <summary>
/// The failures the simulated systems can be told to make (no fill, failed shows, slow loads) drive the
/// manager's retry ten seconds later, and every state change is one line of the advertising trace.
/// </summary>
public sealed class SimulatedFailureTests : AppHarness
{
    /// <summary>
    /// Attached in the constructor, before a test can start the manager, so the trace also holds
    /// the first change out of NotLoaded.
    /// </summary>
    public SimulatedFailureTests() => Engine.Log.AddListener(e =>
    {
        if (e.Channel == LogChannel.Advertising)
        {
            Trace.Add(e.Message);
        }
    });

    private List<string> Trace { get; } = [];

    private AbstractTypeAdvertisingSystem SystemOf(AdvertisingType type) => type == AdvertisingType.Interstitial ? Interstitial : Rewarded;

    private void Use(AdvertisingSettings settings) => Engine.Services.Replace(settings);

    [Theory]
    [InlineData(AdvertisingType.RewardedVideo)]
    [InlineData(AdvertisingType.Interstitial)]
    public void Without_fill_every_load_fails_and_is_tried_again_ten_seconds_later_until_one_fills(AdvertisingType type)
    {
        Use(new AdvertisingSettings { SimulatedNoFillPercent = 100 });
        var recorder = new AdEventRecorder(Architecture);
        Manager.Init();
        var system = SystemOf(type);
        // Filters by kind, because the same settings make the other kind fail as well.
        int Failures() => recorder.Events.Count(e => e == $"LoadFail {type}");

        Assert.Equal((1, false, AdvertisingState.LoadFailed), (Failures(), system.isLoaded.Value, system.state.Value));
        Advance(9.9);
        Assert.Equal(1, Failures());
        // 9.9 + 0.2 = 10.1 s in total, just past the retry due ten seconds after the first
        // failure.
        Advance(0.2);
        Assert.Equal(2, Failures());

        // The second failure came at about 10 s and the clock is at 10.1, so the third try is due
        // at about 20. The next steps reach 19.9, still unloaded, and then 20.1, when the new
        // settings let it fill.
        Use(new AdvertisingSettings());
        Advance(9.8);
        Assert.False(system.isLoaded.Value);
        Advance(0.2);

        Assert.True(system.isLoaded.Value);
        Assert.Equal(AdvertisingState.Loaded, system.state.Value);
        Assert.Equal(2, Failures());
        // Cooldown lines are filtered out of the trace, since only the interstitial writes them;
        // without them both kinds give the same six lines.
        Assert.Equal(
            [
                $"{type} ad: NotLoaded -> Loading",
                $"{type} ad: Loading -> LoadFailed (no fill); loading again in 10 s",
                $"{type} ad: LoadFailed -> Loading",
                $"{type} ad: Loading -> LoadFailed (no fill); loading again in 10 s",
                $"{type} ad: LoadFailed -> Loading",
                $"{type} ad: Loading -> Loaded",
            ],
            Trace.Where(l => l.StartsWith($"{type} ad: ", StringComparison.Ordinal) && !l.Contains("cool", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The last column is the ten-second retry plus the load time: 10 + 0 = 10 s, or 10 + 2 = 12 s
    /// with a 2000 ms load.
    /// </summary>
    [Theory]
    [InlineData(AdvertisingType.RewardedVideo, 0, 10.0)]
    [InlineData(AdvertisingType.Interstitial, 0, 10.0)]
    [InlineData(AdvertisingType.RewardedVideo, 2000, 12.0)]
    public void A_failed_show_ends_the_request_drops_the_ad_and_it_is_loaded_again_after_the_retry_and_the_load(AdvertisingType type, int loadMilliseconds, double loadedAfterSeconds)
    {
        Use(new AdvertisingSettings { SimulatedShowFailPercent = 100, SimulatedLoadMilliseconds = loadMilliseconds });
        Manager.Init();
        Advance(12.1); // past the first load and the interstitial's start-up cooldown
        var system = SystemOf(type);
        var calls = new List<string>();

        Send(new Request { type = type, onOpen = () => calls.Add("open"), onShowFail = () => calls.Add("show fail"), onClose = () => calls.Add("close") });

        // A failed show calls only onShowFail: the ad did not open, so neither onOpen nor onClose
        // may run.
        Assert.Equal(["show fail"], calls);
        Assert.Empty(AdPanels);
        Assert.Equal((false, AdvertisingState.ShowFailed), (system.isLoaded.Value, system.state.Value));
        Assert.Contains($"{type} ad: Loaded -> ShowFailed; loading again in 10 s", Trace);

        var took = AdvanceUntil(() => system.isLoaded.Value);
        Assert.InRange(took, loadedAfterSeconds - 0.05, loadedAfterSeconds + 0.05);

        // With default settings the next show succeeds. The first request has ended, so its onOpen
        // stays silent and "open" is added just once.
        Use(new AdvertisingSettings());
        Send(new Request { type = type, onOpen = () => calls.Add("open") });
        Assert.Single(AdPanels);
        Assert.Equal(["show fail", "open"], calls);
        Assert.Equal(AdvertisingState.Showing, system.state.Value);
    }

    [Fact]
    public void A_slow_load_keeps_the_rewarded_video_unavailable_until_it_arrives()
    {
        Use(new AdvertisingSettings { SimulatedLoadMilliseconds = 3000 });
        var recorder = new AdEventRecorder(Architecture);
        Manager.Init();

        Assert.Equal((false, AdvertisingState.Loading), (Rewarded.isLoaded.Value, Rewarded.state.Value));
        // A request during the load opens nothing and is not kept for later: after the second
        // request there is still only one panel.
        Send(new Request { type = AdvertisingType.RewardedVideo });
        Assert.Empty(AdPanels);

        var took = AdvanceUntil(() => Rewarded.isLoaded.Value);

        Assert.InRange(took, 2.95, 3.05);
        Assert.Equal(1, recorder.Events.Count(e => e == "Loaded RewardedVideo"));
        Send(new Request { type = AdvertisingType.RewardedVideo });
        Assert.Single(AdPanels);
    }

    [Fact]
    public void An_interstitial_shown_and_closed_traces_each_state_change_and_its_cooldowns()
    {
        Manager.Init();
        Advance(10.1);
        Send(new Request { type = AdvertisingType.Interstitial });
        Assert.Single(AdPanels).CloseButton!.OnClick.Invoke();
        AdvanceUntil(() => AdPanels.Count == 0, 0.3);
        // Outlasts the cooldown that the close began, so the trace also gets its second "cooldown
        // over" line.
        Advance(10.1);

        // The start-up cooldown is traced before the load begins. After the close the ad goes from
        // Showing straight back to Loaded, with no Loading step between.
        Assert.Equal(
            [
                "Interstitial ad: cooling down for 10 s",
                "Interstitial ad: NotLoaded -> Loading",
                "Interstitial ad: Loading -> Loaded",
                "Interstitial ad: cooldown over",
                "Interstitial ad: Loaded -> Showing",
                "Interstitial ad: Showing -> Loaded",
                "Interstitial ad: cooling down for 10 s",
                "Interstitial ad: cooldown over",
            ],
            Trace.Where(l => l.StartsWith("Interstitial", StringComparison.Ordinal)));
    }
}

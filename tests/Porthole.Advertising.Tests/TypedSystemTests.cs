/*
 * Checks when the rewarded video and the interstitial count as ready, and what their report
 * methods send. Readiness combines several conditions: a started and enabled manager, an enabled
 * system, a loaded ad and, for the interstitial, no running cooldown. Most tests start the manager
 * and then change one condition by a command, a switch or the clock. The report test builds its
 * rows from a static table, and the tip test uses a separate probe architecture that it tears down
 * before and after.
 */
using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using AppModule.Tips;
using Porthole.Framework;
using Porthole.Panels;
using Xunit;

namespace Porthole.Advertising.Tests;

/// <summary>Readiness of the typed systems, the interstitial cooldown, loaded state and the report operations.</summary>
public sealed class TypedSystemTests : AppHarness
{
    /// <summary>Steps until the interstitial is ready; the seconds that took.</summary>
    private double SecondsUntilInterstitialReady() => AdvanceUntil(Interstitial.IsReady);

    [Fact]
    public void Before_the_manager_starts_no_kind_is_ready()
    {
        // Eleven seconds exceed the cooldown, so what keeps the kinds from being ready is the
        // manager that was not started.
        Advance(11);

        Assert.False(Rewarded.IsReady());
        Assert.False(Interstitial.IsReady());
        Assert.False(Rewarded.isLoaded.Value);
    }

    [Fact]
    public void After_start_the_rewarded_video_is_ready_and_the_interstitial_ten_seconds_later()
    {
        Manager.Init();

        Assert.True(Rewarded.IsReady());
        // Loaded is not the same as ready: the interstitial has its ad at once, but must also wait
        // out the start-up cooldown.
        Assert.True(Interstitial.isLoaded.Value);
        Assert.False(Interstitial.IsReady());
        Advance(9.9);
        Assert.False(Interstitial.IsReady());
        Advance(0.2);
        Assert.True(Interstitial.IsReady());
    }

    [Theory]
    [InlineData(AdvertisingType.RewardedVideo, true)]
    [InlineData(AdvertisingType.Interstitial, true)]
    [InlineData(AdvertisingType.Banner, false)]
    public void A_close_starts_a_ten_second_interstitial_cooldown_for_full_screen_kinds(AdvertisingType closed, bool startsCooldown)
    {
        Manager.Init();
        Advance(10.1);
        Assert.True(Interstitial.IsReady());

        // Sends the command with no ad open, since the cooldown answers the Close event itself;
        // the banner row shows that its kind is filtered out.
        Send(new Close { type = closed });

        Assert.Equal(!startsCooldown, Interstitial.IsReady());
        // The cooldown belongs to the interstitial alone, so the rewarded video stays ready after
        // each kind of close.
        Assert.True(Rewarded.IsReady());
        if (startsCooldown)
        {
            Assert.InRange(SecondsUntilInterstitialReady(), 9.95, 10.1);
        }
    }

    [Fact]
    public void Two_closes_four_seconds_apart_end_the_cooldown_ten_seconds_after_the_first()
    {
        Manager.Init();
        Advance(10.1);

        Send(new Close { type = AdvertisingType.Interstitial });
        Advance(4);
        // This close falls inside the running cooldown and must not restart it: 10 - 4 = 6 s
        // remain, where a restart would leave 10.
        Send(new Close { type = AdvertisingType.RewardedVideo });

        Assert.InRange(SecondsUntilInterstitialReady(), 5.95, 6.1);
    }

    [Fact]
    public void Loads_and_failures_of_another_kind_leave_the_loaded_state_alone()
    {
        Manager.Init();

        Send(new LoadFail { type = AdvertisingType.Interstitial, error = "no fill" });
        // A banner failure matches neither system. The rewarded video must also ignore the
        // interstitial's failure above, while the interstitial takes it as its own.
        Send(new LoadFail { type = AdvertisingType.Banner });
        Assert.True(Rewarded.isLoaded.Value);
        Assert.False(Interstitial.isLoaded.Value);

        // The rewarded video's load must not repair the interstitial; only a Loaded of its own
        // kind sets it back to true.
        Send(new Loaded { type = AdvertisingType.RewardedVideo });
        Assert.False(Interstitial.isLoaded.Value);
        Send(new Loaded { type = AdvertisingType.Interstitial });
        Assert.True(Interstitial.isLoaded.Value);
    }

    [Fact]
    public void With_advertising_switched_off_no_kind_is_ready()
    {
        Manager.Init();
        Advance(10.1);

        // The manager's switch turns off both kinds while their ads stay loaded, so switching it
        // back on needs no new load.
        Manager.isEnabled = false;
        Assert.False(Rewarded.IsReady());
        Assert.False(Interstitial.IsReady());

        Manager.isEnabled = true;
        // A system's own switch affects only that system.
        Rewarded.isEnabled = false;
        Assert.False(Rewarded.IsReady());
        Assert.True(Interstitial.IsReady());
    }

    /// <summary>
    /// Pairs each report method's name with the event it should cause. Names are used because the
    /// rows are static and exist before a test has a system to bind a method to.
    /// </summary>
    private static readonly (string Operation, string Event)[] _reports =
    [
        (nameof(AbstractTypeAdvertisingSystem.ReportOpen), "Open"),
        (nameof(AbstractTypeAdvertisingSystem.ReportClose), "Close"),
        (nameof(AbstractTypeAdvertisingSystem.ReportShowFail), "ShowFail"),
        (nameof(AbstractTypeAdvertisingSystem.ReportReward), "Reward"),
        (nameof(AbstractTypeAdvertisingSystem.ReportClick), "Click"),
        (nameof(AbstractTypeAdvertisingSystem.ReportRevenue), "Revenue"),
        (nameof(AbstractTypeAdvertisingSystem.ReportLoaded), "Loaded"),
        (nameof(AbstractTypeAdvertisingSystem.ReportLoadFail), "LoadFail"),
    ];

    /// <summary>Every report from both systems: the interstitial's kind is the enum's default, the rewarded video's is not.</summary>
    public static TheoryData<string, string, AdvertisingType> Reports
    {
        get
        {
            // Two kinds times eight reports give sixteen rows.
            var rows = new TheoryData<string, string, AdvertisingType>();
            foreach (var kind in new[] { AdvertisingType.Interstitial, AdvertisingType.RewardedVideo })
            {
                foreach (var (operation, eventName) in _reports)
                {
                    rows.Add(operation, eventName, kind);
                }
            }

            return rows;
        }
    }

    [Theory]
    [MemberData(nameof(Reports))]
    public void Each_report_sends_exactly_one_command_of_its_kind(string operation, string eventName, AdvertisingType kind)
    {
        var recorder = new AdEventRecorder(Architecture);
        AdvertisingInfo? revenueInfo = null;
        string? failure = null;
        // The recorder's lines hold only event and kind, so the payloads of Revenue and LoadFail
        // are captured separately.
        Architecture.RegisterEvent<Revenue>(e => revenueInfo = e.info);
        Architecture.RegisterEvent<LoadFail>(e => failure = e.error);
        var info = new AdvertisingInfo { Revenue = 0.02 };
        var system = kind == AdvertisingType.Interstitial ? (AbstractTypeAdvertisingSystem)Interstitial : Rewarded;

        // Turns the name back into a call on the chosen system. The last arm takes whatever is not
        // listed, which is ReportLoadFail for the present table; a new row without an arm of its
        // own would send LoadFail and fail the comparison below.
        Action report = operation switch
        {
            nameof(AbstractTypeAdvertisingSystem.ReportOpen) => system.ReportOpen,
            nameof(AbstractTypeAdvertisingSystem.ReportClose) => system.ReportClose,
            nameof(AbstractTypeAdvertisingSystem.ReportShowFail) => system.ReportShowFail,
            nameof(AbstractTypeAdvertisingSystem.ReportReward) => system.ReportReward,
            nameof(AbstractTypeAdvertisingSystem.ReportClick) => system.ReportClick,
            nameof(AbstractTypeAdvertisingSystem.ReportRevenue) => () => system.ReportRevenue(info),
            nameof(AbstractTypeAdvertisingSystem.ReportLoaded) => system.ReportLoaded,
            _ => () => system.ReportLoadFail("offline"),
        };
        report();

        // Comparing with a one-entry list checks three things at once: the event, its kind, and
        // that nothing else was sent.
        Assert.Equal([$"{eventName} {kind}"], recorder.Events);
        if (eventName == "Revenue")
        {
            // The listener must receive the very object that was reported, not an equal copy.
            Assert.Same(info, revenueInfo);
        }

        if (eventName == "LoadFail")
        {
            Assert.Equal("offline", failure);
        }
    }

    [Fact]
    public void The_rewarded_video_base_shows_its_tip_when_nothing_is_ready()
    {
        ProbeArchitecture.Deinit();
        var probe = ProbeArchitecture.Interface.GetSystem<AbstractRewardVideoAdvertisingSystem>()!;
        var tips = new List<string?>();
        // Listens on the app's architecture, not the probe's, because that is where the tip's
        // event is sent.
        Architecture.RegisterEvent<AppModule.Tips.TipsCommandEvent.Show>(e => tips.Add(e.message));

        // The probe's manager is not started and nothing is loaded, so the show turns into the tip
        // from the settings.
        probe.ShowAd(null);
        Assert.Equal([Engine.Services.Get<AdvertisingSettings>().NoRewardedVideoTip], tips);
        // Both steps are needed for readiness: the manager must be started, and the probe must
        // hear that its ad is loaded.
        ProbeArchitecture.Interface.GetSystem<AbstractAdvertisingSystem>()!.Init();
        probe.ReportLoaded();
        Assert.True(probe.IsReady());
        probe.ShowAd(null);

        // The second show adds no tip, so the list still has its one entry and the only tip panel
        // is the first one.
        Assert.Equal([Engine.Services.Get<AdvertisingSettings>().NoRewardedVideoTip], tips);
        Assert.Single(UIKit.OpenPanels.OfType<UITips>());
        ProbeArchitecture.Deinit();
    }

    [Fact]
    public void Loading_never_changes_the_simulated_loaded_state()
    {
        Manager.Init();

        // Asking for a load while an ad is already loaded must not drop that ad, even for a moment
        // that outlasts the call.
        Rewarded.LoadAd();
        Interstitial.LoadAd();

        Assert.True(Rewarded.isLoaded.Value);
        Assert.True(Interstitial.isLoaded.Value);
    }
}

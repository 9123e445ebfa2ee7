/*
 * Tests SimulateAdvertisingSystem, the manager, against rewarded and interstitial systems that
 * only write down what they are told to do. They live in a second architecture, Probe, beside the
 * harness's own, and run on the same manual clock. A test initialises the manager, sends outcome
 * events to Probe and reads ProbeLog.Calls, a static list emptied before each test, to see which
 * loads followed and when.
 */
using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using Porthole.Framework;
using Porthole.Logging;
using Xunit;

namespace Porthole.Advertising.Tests;

/// <summary>The advertising manager over recording systems: its table, its handlers' order, reloads and retries.</summary>
public sealed class ManagerTests : AppHarness
{
    /// <summary>
    /// Ending the architecture first drops any instance an earlier test left, so Interface builds a
    /// new one. That one reads GameEngine.Current, which is why the harness's constructor has to
    /// come first.
    /// </summary>
    public ManagerTests()
    {
        ProbeArchitecture.Deinit();
        ProbeLog.Calls.Clear();
        Probe = ProbeArchitecture.Interface;
    }

    private IArchitecture Probe { get; }

    private AbstractAdvertisingSystem ProbeManager => Probe.GetSystem<AbstractAdvertisingSystem>()!;

    public override void Dispose()
    {
        // The probe architecture ends while its engine is still running, because the base shuts
        // the engine down.
        ProbeArchitecture.Deinit();
        base.Dispose();
    }

    [Fact]
    public void Before_init_no_close_or_failure_reaches_the_manager()
    {
        Probe.SendCommand(new Close { type = AdvertisingType.RewardedVideo });
        Probe.SendCommand(new LoadFail { type = AdvertisingType.Interstitial });
        Probe.SendCommand(new ShowFail { type = AdvertisingType.Interstitial });
        // Eleven seconds outlast the ten-second retry delay, so a reload that was only scheduled
        // would be caught as well.
        Advance(11);

        Assert.Empty(ProbeLog.Calls);
        Assert.Empty(ProbeManager.Kinds);
    }

    [Fact]
    public void After_init_the_table_holds_the_two_kinds_under_their_abstract_classes()
    {
        ProbeManager.Init();

        Assert.Equal([AdvertisingType.RewardedVideo, AdvertisingType.Interstitial], ProbeManager.Kinds);
        Assert.Same(Probe.GetSystem<AbstractRewardVideoAdvertisingSystem>(), ProbeManager.SystemOf(AdvertisingType.RewardedVideo));
        Assert.Same(Probe.GetSystem<AbstractInterstitialAdvertisingSystem>(), ProbeManager.SystemOf(AdvertisingType.Interstitial));
        // ProbeArchitecture registers no banner system, so that kind is missing from the table and
        // its lookup gives null.
        Assert.Null(ProbeManager.SystemOf(AdvertisingType.Banner));
    }

    /// <summary>
    /// Handlers run in the order they were registered: the manager's in Init, then the request's
    /// own, then the one added last. The reload therefore comes before onClose, so a callback that
    /// asks for the next ad finds the load already started. The request itself leaves no entry in
    /// the log.
    /// </summary>
    [Fact]
    public void A_close_reloads_its_kind_at_once_before_any_pending_request_hears_of_it()
    {
        ProbeManager.Init();
        Probe.SendCommand(new Request { type = AdvertisingType.RewardedVideo, onClose = () => ProbeLog.Calls.Add("request onClose") });
        Probe.RegisterEvent<Close>(_ => ProbeLog.Calls.Add("later handler"));

        Probe.SendCommand(new Close { type = AdvertisingType.RewardedVideo });

        Assert.Equal(["load RewardedVideo", "request onClose", "later handler"], ProbeLog.Calls);
    }

    [Fact]
    public void Two_load_failures_a_second_apart_reload_at_ten_and_at_eleven_seconds()
    {
        ProbeManager.Init();
        var loads = new List<double>();

        Probe.SendCommand(new LoadFail { type = AdvertisingType.Interstitial, error = "timeout" });
        Advance(1);
        Probe.SendCommand(new LoadFail { type = AdvertisingType.Interstitial, error = "timeout" });
        // Notes the clock whenever the log has grown after a frame. The failures fall at 0 s and 1
        // s and each keeps its own ten-second delay, so the second neither restarts nor swallows
        // the first. Two loads in one frame would give only one time.
        var seen = 0;
        while (Now < 13)
        {
            Frame();
            if (ProbeLog.Calls.Count > seen)
            {
                seen = ProbeLog.Calls.Count;
                loads.Add(Now);
            }
        }

        Assert.Equal(["load Interstitial", "load Interstitial"], ProbeLog.Calls);
        Assert.InRange(loads[0], 10, 10.1);
        Assert.InRange(loads[1], 11, 11.1);
    }

    [Fact]
    public void A_show_failure_reloads_ten_seconds_later_and_not_before()
    {
        ProbeManager.Init();
        Probe.SendCommand(new ShowFail { type = AdvertisingType.RewardedVideo });

        Advance(9.9);
        Assert.Empty(ProbeLog.Calls);
        Advance(0.2);
        Assert.Equal(["load RewardedVideo"], ProbeLog.Calls);
    }

    /// <summary>
    /// Neither kind is in the manager's table. The events must pass without an error, and the 11 s
    /// show that no delayed reload was scheduled either.
    /// </summary>
    [Theory]
    [InlineData(AdvertisingType.Banner)]
    [InlineData((AdvertisingType)9)]
    public void Events_of_a_kind_without_a_system_change_nothing(AdvertisingType type)
    {
        ProbeManager.Init();

        Probe.SendCommand(new Close { type = type });
        Probe.SendCommand(new LoadFail { type = type });
        Probe.SendCommand(new ShowFail { type = type });
        Advance(11);

        Assert.Empty(ProbeLog.Calls);
        Assert.DoesNotContain(Log, l => l.Level == Porthole.Logging.LogLevel.Error);
    }

    [Fact]
    public void A_second_init_registers_nothing_twice()
    {
        ProbeManager.Init();
        ProbeManager.Init();

        // If Init had subscribed twice, this one close would log two loads.
        Probe.SendCommand(new Close { type = AdvertisingType.Interstitial });

        Assert.Equal(["load Interstitial"], ProbeLog.Calls);
    }
}

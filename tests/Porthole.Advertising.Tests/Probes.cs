using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using AppModule.Extends;
using Porthole.Framework;
using Porthole.Panels;

namespace Porthole.Advertising.Tests;

/// <summary>What the probes saw, in order, shared by the probe systems of one test.</summary>
public static class ProbeLog
{
    public static List<string> Calls { get; } = [];
}

/// <summary>A rewarded-video system that records loads and keeps the base's not-ready tip.</summary>
public sealed class ProbeRewardVideoSystem : AbstractRewardVideoAdvertisingSystem
{
    public override void LoadAd() => ProbeLog.Calls.Add($"load {Type}");

    public override void HideAd(string? placement) => ProbeLog.Calls.Add($"hide {Type}");
}

/// <summary>An interstitial system that records loads and shows.</summary>
public sealed class ProbeInterstitialSystem : AbstractInterstitialAdvertisingSystem
{
    public bool Ready => IsReady();

    public override void LoadAd() => ProbeLog.Calls.Add($"load {Type}");

    public override void ShowAd(string? placement) => ProbeLog.Calls.Add($"show {Type}");

    public override void HideAd(string? placement) => ProbeLog.Calls.Add($"hide {Type}");
}

/// <summary>The simulated manager over systems that record what is asked of them.</summary>
public sealed class ProbeArchitecture : Architecture<ProbeArchitecture>
{
    protected override void Init()
    {
        RegisterSystem<AbstractAdvertisingSystem>(new SimulateAdvertisingSystem());
        RegisterSystem<AbstractRewardVideoAdvertisingSystem>(new ProbeRewardVideoSystem());
        RegisterSystem<AbstractInterstitialAdvertisingSystem>(new ProbeInterstitialSystem());
    }
}

/// <summary>The app's simulated systems with the simulated banner registered as well.</summary>
public sealed class BannerArchitecture : Architecture<BannerArchitecture>
{
    protected override void Init()
    {
        RegisterSystem<AbstractAdvertisingSystem>(new SimulateAdvertisingSystem());
        RegisterSystem<AbstractRewardVideoAdvertisingSystem>(new SimulateRewardVideoAdvertisingSystem());
        RegisterSystem<AbstractInterstitialAdvertisingSystem>(new SimulateInterstitialAdvertisingSystem());
        RegisterSystem<AbstractBannerAdvertisingSystem>(new SimulateBannerAdvertisingSystem());
    }
}

/// <summary>A pop-up panel with the base's default switches, the body animation switch open to tests.</summary>
public sealed class ProbeExtendPanel : UIExtendPanel
{
    public bool AnimateBody
    {
        get => animateBody;
        set => animateBody = value;
    }
}

/// <summary>Records every advertising event of an architecture as "Event Kind".</summary>
public sealed class AdEventRecorder
{
    public AdEventRecorder(IArchitecture architecture, List<string>? into = null)
    {
        Events = into ?? [];
        architecture.RegisterEvent<Open>(e => Events.Add($"Open {e.type}"));
        architecture.RegisterEvent<Close>(e => Events.Add($"Close {e.type}"));
        architecture.RegisterEvent<ShowFail>(e => Events.Add($"ShowFail {e.type}"));
        architecture.RegisterEvent<Reward>(e => Events.Add($"Reward {e.type}"));
        architecture.RegisterEvent<Click>(e => Events.Add($"Click {e.type}"));
        architecture.RegisterEvent<Revenue>(e => Events.Add($"Revenue {e.type}"));
        architecture.RegisterEvent<Loaded>(e => Events.Add($"Loaded {e.type}"));
        architecture.RegisterEvent<LoadFail>(e => Events.Add($"LoadFail {e.type}"));
        architecture.RegisterEvent<Request>(e => Events.Add($"Request {e.type}"));
    }

    public List<string> Events { get; }
}

/// <summary>Opens panels the way the app does.</summary>
public static class Panels
{
    public static ProbeExtendPanel OpenProbe(string template = "UIProbeExtend") =>
        UIKit.OpenPanel<ProbeExtendPanel>(UILevel.PopUp, null, template, PanelOpenType.Multiple)!;
}

using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using AppModule.Extends;
using Porthole.Framework;
using Porthole.Panels;

namespace Porthole.Advertising.Tests;

/// <summary>A rewarded-video system that records loads and keeps the base's not-ready tip.</summary>
public sealed class ProbeRewardVideoSystem : AbstractRewardVideoAdvertisingSystem
{
    public override void LoadAd() => ProbeLog.Calls.Add($"load {Type}");

    public override void HideAd(string? placement) => ProbeLog.Calls.Add($"hide {Type}");
}

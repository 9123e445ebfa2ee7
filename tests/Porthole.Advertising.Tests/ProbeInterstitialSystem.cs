/*
 * Overrides load, show and hide to do nothing but append the action and the kind to
 * ProbeLog.Calls, where entries of both probe systems keep their common order.
 */
using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using AppModule.Extends;
using Porthole.Framework;
using Porthole.Panels;

namespace Porthole.Advertising.Tests;

/// <summary>An interstitial system that records loads and shows.</summary>
public sealed class ProbeInterstitialSystem : AbstractInterstitialAdvertisingSystem
{
    public bool Ready => IsReady();

    public override void LoadAd() => ProbeLog.Calls.Add($"load {Type}");

    public override void ShowAd(string? placement) => ProbeLog.Calls.Add($"show {Type}");

    public override void HideAd(string? placement) => ProbeLog.Calls.Add($"hide {Type}");
}

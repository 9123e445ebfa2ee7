using Porthole.Framework;

namespace AppModule.Advertising;

/// <summary>Finds the typed ad system of a kind by the per-kind class it is registered under.</summary>
internal static class AdvertisingSystems
{
    public static AbstractTypeAdvertisingSystem? Find(IArchitecture architecture, AdvertisingType type) => type switch
    {
        AdvertisingType.Interstitial => architecture.GetSystem<AbstractInterstitialAdvertisingSystem>(),
        AdvertisingType.RewardedVideo => architecture.GetSystem<AbstractRewardVideoAdvertisingSystem>(),
        AdvertisingType.Banner => architecture.GetSystem<AbstractBannerAdvertisingSystem>(),
        _ => null,
    };
}

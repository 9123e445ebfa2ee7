using AppModule.Tips;
using Porthole.Engine;

namespace AppModule.Advertising;

/// <summary>Base of rewarded-video systems: tells the user with a tip when no video is ready.</summary>
public abstract class AbstractRewardVideoAdvertisingSystem : AbstractTypeAdvertisingSystem
{
    /// <inheritdoc />
    public override AdvertisingType Type { get; set; } = AdvertisingType.RewardedVideo;

    /// <summary>Shows the no-video tip when nothing is ready; a concrete system shows its video otherwise.</summary>
    public override void ShowAd(string? placement)
    {
        if (!IsReady())
        {
            TipsExtend.ShowTip(Engine.Services.Get<AdvertisingSettings>().NoRewardedVideoTip);
        }
    }
}

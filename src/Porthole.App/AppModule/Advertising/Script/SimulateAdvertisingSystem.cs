using Porthole.Framework;

namespace AppModule.Advertising;

/// <summary>The advertising manager of this configuration: also starts the simulated typed systems.</summary>
public sealed class SimulateAdvertisingSystem : AbstractAdvertisingSystem
{
    /// <summary>Starts the manager, then the rewarded-video system, then the interstitial system.</summary>
    public override void Init()
    {
        if (IsStarted)
        {
            return;
        }

        base.Init();
        this.GetSystem<AbstractRewardVideoAdvertisingSystem>()?.Init();
        this.GetSystem<AbstractInterstitialAdvertisingSystem>()?.Init();
    }

    /// <inheritdoc />
    protected override void OnInit()
    {
    }
}

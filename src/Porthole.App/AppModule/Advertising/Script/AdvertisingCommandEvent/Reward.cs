using Porthole.Framework;

namespace AppModule.Advertising.AdvertisingCommandEvent;

/// <summary>The user has earned the reward of a rewarded ad. Sent by the ad system of the kind; publishes itself as its event.</summary>
public sealed class Reward : AbstractCommand
{
    /// <summary>The ad kind.</summary>
    public AdvertisingType type;

    /// <inheritdoc />
    protected override void OnExecute() => this.SendEvent(this);
}

using Porthole.Framework;

namespace AppModule.Advertising.AdvertisingCommandEvent;

/// <summary>Showing an ad of the kind failed. Sent by the ad system of the kind; publishes itself as its event.</summary>
public sealed class ShowFail : AbstractCommand
{
    /// <summary>The ad kind.</summary>
    public AdvertisingType type;

    /// <inheritdoc />
    protected override void OnExecute() => this.SendEvent(this);
}

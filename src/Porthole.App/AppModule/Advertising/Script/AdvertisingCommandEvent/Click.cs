using Porthole.Framework;

namespace AppModule.Advertising.AdvertisingCommandEvent;

/// <summary>The user clicked an ad of the kind. Sent by the ad system of the kind; publishes itself as its event.</summary>
public sealed class Click : AbstractCommand
{
    /// <summary>The ad kind.</summary>
    public AdvertisingType type;

    /// <inheritdoc />
    protected override void OnExecute() => this.SendEvent(this);
}

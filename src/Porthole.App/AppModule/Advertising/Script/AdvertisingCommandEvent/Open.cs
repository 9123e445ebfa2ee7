using Porthole.Framework;

namespace AppModule.Advertising.AdvertisingCommandEvent;

/// <summary>An ad of the kind has come on screen. Sent by the ad system of the kind; publishes itself as its event.</summary>
public sealed class Open : AbstractCommand
{
    /// <summary>The ad kind.</summary>
    public AdvertisingType type;

    /// <inheritdoc />
    protected override void OnExecute() => this.SendEvent(this);
}

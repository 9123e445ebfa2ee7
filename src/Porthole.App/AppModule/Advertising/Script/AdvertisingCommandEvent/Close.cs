using Porthole.Framework;

namespace AppModule.Advertising.AdvertisingCommandEvent;

/// <summary>An ad of the kind has gone and the user is back. Sent by the ad system of the kind; publishes itself as its event.</summary>
public sealed class Close : AbstractCommand
{
    /// <summary>The ad kind.</summary>
    public AdvertisingType type;

    /// <inheritdoc />
    protected override void OnExecute() => this.SendEvent(this);
}

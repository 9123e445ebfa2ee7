using Porthole.Framework;

namespace AppModule.Advertising.AdvertisingCommandEvent;

/// <summary>An impression of the kind earned revenue. Sent by the ad system of the kind; publishes itself as its event.</summary>
public sealed class Revenue : AbstractCommand
{
    /// <summary>The ad kind.</summary>
    public AdvertisingType type;

    /// <summary>The impression and what it earned.</summary>
    public AdvertisingInfo? info;

    /// <inheritdoc />
    protected override void OnExecute() => this.SendEvent(this);
}

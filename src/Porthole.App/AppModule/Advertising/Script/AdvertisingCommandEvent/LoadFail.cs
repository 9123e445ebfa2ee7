using Porthole.Framework;

namespace AppModule.Advertising.AdvertisingCommandEvent;

/// <summary>Loading an ad of the kind failed. Sent by the ad system of the kind; publishes itself as its event.</summary>
public sealed class LoadFail : AbstractCommand
{
    /// <summary>The ad kind.</summary>
    public AdvertisingType type;

    /// <summary>Why loading failed.</summary>
    public string? error;

    /// <inheritdoc />
    protected override void OnExecute() => this.SendEvent(this);
}

using Porthole.Framework;

namespace AppModule.Advertising.AdvertisingCommandEvent;

/// <summary>Asks the ad system of the kind to take its ad off the screen; publishes nothing.</summary>
public sealed class Hide : AbstractCommand
{
    /// <summary>The ad kind.</summary>
    public AdvertisingType type;

    /// <summary>The placement whose ad goes.</summary>
    public string? placement;

    /// <inheritdoc />
    protected override void OnExecute() => AdvertisingSystems.Find(GetArchitecture(), type)?.HideAd(placement);
}

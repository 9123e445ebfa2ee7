namespace AppModule.Advertising;

/// <summary>Base of banner systems.</summary>
public abstract class AbstractBannerAdvertisingSystem : AbstractTypeAdvertisingSystem
{
    /// <inheritdoc />
    public override AdvertisingType Type { get; set; } = AdvertisingType.Banner;
}

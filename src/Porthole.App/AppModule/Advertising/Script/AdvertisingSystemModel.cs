using Porthole.Framework;

namespace AppModule.Advertising;

/// <summary>The advertising model; holds no state in this configuration.</summary>
public sealed class AdvertisingSystemModel : AbstractModel
{
    /// <inheritdoc />
    protected override void OnInit()
    {
    }
}

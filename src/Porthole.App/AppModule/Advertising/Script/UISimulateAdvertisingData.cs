using Porthole.Panels;

namespace AppModule.Advertising;

/// <summary>The data of a simulated ad panel.</summary>
public sealed class UISimulateAdvertisingData : IUIData
{
    /// <summary>The caption the panel shows.</summary>
    public string? message;

    /// <summary>The kind of ad shown, which decides what its screen shows.</summary>
    public AdvertisingType type;
}

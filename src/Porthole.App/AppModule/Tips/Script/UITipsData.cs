using Porthole.Panels;

namespace AppModule.Tips;

/// <summary>The data of a tip panel.</summary>
public sealed class UITipsData : IUIData
{
    /// <summary>The text the tip shows.</summary>
    public string? message;
}

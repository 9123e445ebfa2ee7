using Porthole.Panels;

namespace App;

/// <summary>The data of the web host panel; it has no fields.</summary>
public sealed class UILoadData : IUIData
{
}

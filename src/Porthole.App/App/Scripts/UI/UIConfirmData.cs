using Porthole.Panels;

namespace App;

/// <summary>The data of the consent dialog; it has no fields.</summary>
public sealed class UIConfirmData : IUIData
{
}

using Porthole.Panels;

namespace App;

/// <summary>The data of the user agreement panel; it has no fields.</summary>
public sealed class UIAgreementData : IUIData
{
}

using Porthole.Panels;

namespace App;

/// <summary>The data of the privacy statement panel; it has no fields.</summary>
public sealed class UIPrivacyData : IUIData
{
}

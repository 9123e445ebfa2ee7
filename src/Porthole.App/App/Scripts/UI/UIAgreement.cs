namespace App;

/// <summary>The app's user agreement: a read-only card opened from the consent dialog's notice.</summary>
public sealed class UIAgreement : UIDocumentPanel<UIAgreementData>
{
    /// <summary>The panel's template name.</summary>
    public const string Name = "UIAgreement";
}

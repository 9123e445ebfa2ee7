namespace App;

/// <summary>The app's privacy statement: a read-only card opened from the consent dialog's notice.</summary>
public sealed class UIPrivacy : UIDocumentPanel<UIPrivacyData>
{
    /// <summary>The panel's template name.</summary>
    public const string Name = "UIPrivacy";
}

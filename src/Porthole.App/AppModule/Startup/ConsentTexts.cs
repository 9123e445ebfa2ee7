using Porthole.Configuration;

namespace AppModule.Startup;

/// <summary>The consent dialog's texts: the identifiers of its two links and the lines logged when they open.</summary>
public sealed class ConsentTexts
{
    /// <summary>Identifier of the notice's link to the user agreement.</summary>
    public string AgreementLinkId { get; init; } = "agreement";

    /// <summary>Identifier of the notice's link to the privacy statement.</summary>
    public string PrivacyLinkId { get; init; } = "privacy";

    /// <summary>Line written before the user agreement opens.</summary>
    public string AgreementLine { get; init; } = "Opening the user agreement";

    /// <summary>Line written before the privacy statement opens.</summary>
    public string PrivacyLine { get; init; } = "Opening the privacy statement";

    /// <summary>Reads the texts from <paramref name="settings"/> (section "Consent"), defaulting every missing key.</summary>
    public static ConsentTexts FromSettings(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var d = new ConsentTexts();
        return new ConsentTexts
        {
            AgreementLinkId = settings.GetString("Consent.AgreementLinkId", d.AgreementLinkId),
            PrivacyLinkId = settings.GetString("Consent.PrivacyLinkId", d.PrivacyLinkId),
            AgreementLine = settings.GetString("Consent.AgreementLine", d.AgreementLine),
            PrivacyLine = settings.GetString("Consent.PrivacyLine", d.PrivacyLine),
        };
    }
}

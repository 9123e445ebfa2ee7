using Porthole.Configuration.Binding;

namespace App;

/// <summary>The consent dialog's texts: the identifiers of its two links and the lines logged when they open.</summary>
public sealed record ConsentSettings
{
    /// <summary>Identifier of the notice's link to the user agreement.</summary>
    public string AgreementLinkId { get; init; } = "agreement";

    /// <summary>Identifier of the notice's link to the privacy statement.</summary>
    public string PrivacyLinkId { get; init; } = "privacy";

    /// <summary>Line written before the user agreement opens.</summary>
    public string AgreementLine { get; init; } = "Opening the user agreement";

    /// <summary>Line written before the privacy statement opens.</summary>
    public string PrivacyLine { get; init; } = "Opening the privacy statement";

    /// <summary>
    /// The line written when a link of the notice is followed: {0} the panel's line above, {1} the link's
    /// identifier, {2} the panel's name.
    /// </summary>
    public string LinkFollowedFormat { get; init; } = "{0}: the consent dialog's link \u201C{1}\u201D opened {2}";
}

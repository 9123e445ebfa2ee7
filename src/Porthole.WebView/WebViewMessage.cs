namespace Porthole.WebView;

/// <summary>A navigation to a registered URL scheme, delivered instead of being loaded (or one the view refused).</summary>
/// <param name="RawText">The whole URL as the page sent it.</param>
/// <param name="Scheme">The scheme, lower case, without the colon; empty when the text has none.</param>
/// <param name="Path">What follows the scheme and its slashes, up to the query or fragment.</param>
/// <param name="Arguments">The percent-decoded query arguments, or null when the URL has no query.</param>
public sealed record WebViewMessage(string RawText, string Scheme, string Path, IReadOnlyDictionary<string, string>? Arguments)
{
    /// <summary>
    /// How long before the page sent it the user last pressed a button or a key in the page, as the view gave them;
    /// null when the user never did (or nobody knows). Only the view's own input counts: the page cannot make it up.
    /// </summary>
    public TimeSpan? SinceUserInput { get; init; }
}

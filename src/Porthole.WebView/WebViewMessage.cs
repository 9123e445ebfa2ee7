namespace Porthole.WebView;

/// <summary>A navigation to a registered URL scheme, delivered instead of being loaded.</summary>
/// <param name="RawText">The whole URL as the page sent it.</param>
/// <param name="Scheme">The scheme, lower case, without the colon; empty when the text has none.</param>
/// <param name="Path">What follows the scheme and its slashes, up to the query or fragment.</param>
/// <param name="Arguments">The percent-decoded query arguments, or null when the URL has no query.</param>
public sealed record WebViewMessage(string RawText, string Scheme, string Path, IReadOnlyDictionary<string, string>? Arguments);

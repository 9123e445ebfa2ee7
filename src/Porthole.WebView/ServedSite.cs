namespace Porthole.WebView;

/// <summary>
/// A site the web view answers itself, with no server: every request the page makes to <see cref="Origin"/> (such
/// as <c>http://127.0.0.1:31234</c>) is taken before it leaves the browser and answered by <see cref="Respond"/>, so
/// no port listens and no other program can answer for it. The origin stays whatever the address says, so the
/// page's storage, which the browser keys by origin, is the same at every launch.
/// </summary>
/// <param name="Origin">The scheme, host and port, without a trailing slash.</param>
/// <param name="Respond">The answer to a method and a path (percent-encoded, no query); called on a worker thread.</param>
public sealed record ServedSite(string Origin, Func<string, string, ServedResponse> Respond);

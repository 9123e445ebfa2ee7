namespace Porthole.WebView.Page;

/// <summary>
/// The URL schemes whose navigations are delivered as messages instead of being loaded: the one list the
/// component adds to and the capture script, the document interceptor and the binding all read. Names are kept
/// lower case without their colon; reading is safe from any thread.
/// </summary>
internal sealed class UrlSchemes
{
    private readonly Lock _gate = new();
    private volatile string[] _names = [];

    /// <summary>The registered names, in the order added.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>The name a scheme is registered under: lower case, without a trailing colon or slashes.</summary>
    public static string Normalize(string scheme)
    {
        ArgumentNullException.ThrowIfNull(scheme);
        return scheme.TrimEnd(':', '/').ToLowerInvariant();
    }

    /// <summary>Registers <paramref name="scheme"/>; false when it was registered already.</summary>
    public bool Add(string scheme)
    {
        var name = Normalize(scheme);
        lock (_gate)
        {
            if (Array.IndexOf(_names, name) >= 0)
            {
                return false;
            }

            _names = [.. _names, name];
            return true;
        }
    }

    /// <summary>Whether a scheme, as <see cref="WebViewUrl.Parse"/> gives it (lower case), is registered.</summary>
    public bool Contains(string scheme) => Array.IndexOf(_names, scheme) >= 0;
}

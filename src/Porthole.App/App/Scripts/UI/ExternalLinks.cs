using System.Globalization;
using Porthole.Engine;
using Porthole.WebView;

namespace App;

/// <summary>
/// The one way from the page to the system's opener. A link goes out only in one of the link schemes (or, for a
/// navigation the view refused, on the web), only within <see cref="WebSettings.LinkGestureMilliseconds"/> after a
/// click or key of the user's in the page, and at most one every <see cref="WebSettings.LinkIntervalMilliseconds"/>.
/// Each link that goes out is one log line; the others are counted, and each burst of them is one warning. Times
/// are the frame loop's, in seconds.
/// </summary>
public sealed class ExternalLinks(EngineApplication application, EngineLog log, WebSettings texts)
{
    /// <summary>How long without a refused link ends a burst of them.</summary>
    public const double QuietSeconds = 1;

    /// <summary>How long a burst that goes on runs before it is reported anyway.</summary>
    public const double LongestBurstSeconds = 10;

    private double _lastOpenedSeconds = double.NegativeInfinity;
    private long _notOpened;
    private double _firstNotOpenedSeconds;
    private double _lastNotOpenedSeconds;

    /// <summary>Whether <paramref name="link"/> is in one of the schemes whose links the system opens.</summary>
    public bool IsLink(WebViewMessage link)
    {
        ArgumentNullException.ThrowIfNull(link);
        return texts.ExternalLinkSchemes.Any(s => string.Equals(s, link.Scheme, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Hands <paramref name="link"/> to the system if it may go now, at <paramref name="nowSeconds"/>: a link in a
    /// link scheme, or with <paramref name="web"/> an http or https address. False when it did not go.
    /// </summary>
    public bool Open(WebViewMessage link, double nowSeconds, bool web = false)
    {
        ArgumentNullException.ThrowIfNull(link);
        if (!(web ? link.Scheme is "http" or "https" : IsLink(link)))
        {
            return false;
        }

        var afterUserInput = link.SinceUserInput is { } since && since <= TimeSpan.FromMilliseconds(texts.LinkGestureMilliseconds);
        if (!afterUserInput || nowSeconds - _lastOpenedSeconds < texts.LinkIntervalMilliseconds / 1000.0)
        {
            if (_notOpened++ == 0)
            {
                _firstNotOpenedSeconds = nowSeconds;
            }

            _lastNotOpenedSeconds = nowSeconds;
            return false;
        }

        _lastOpenedSeconds = nowSeconds;
        log.Info($"{texts.LinkOpenedLabel} {log.CutPageText(link.RawText)}");
        return application.OpenUrl(link.RawText);
    }

    /// <summary>One frame step: the warning for the links not opened once their burst has ended (or gone on too long).</summary>
    public void Tick(double nowSeconds)
    {
        if (_notOpened == 0
            || (nowSeconds - _lastNotOpenedSeconds < QuietSeconds && nowSeconds - _firstNotOpenedSeconds < LongestBurstSeconds))
        {
            return;
        }

        log.Warning(string.Format(CultureInfo.InvariantCulture, texts.LinksNotOpenedFormat, _notOpened));
        _notOpened = 0;
    }
}

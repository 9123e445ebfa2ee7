/*
 * Ends the window's run by polling the web view once per update. Without a measuring time it quits
 * when enough page frames have been shown. With one it waits for a warm-up, takes a baseline in a
 * script callback, lets the time pass, then asks the page again and quits from that second
 * callback after logging the comparison.
 */
using System.Globalization;
using Porthole.Engine;

namespace Porthole.WebView.Window;

/// <summary>Quits once the view has shown enough page frames, or after measuring frames shown against the page's own count.</summary>
internal sealed class WindowDriver : Component
{
    /// <summary>
    /// Compared with time since startup, so loading, warm-up and measuring must together fit within
    /// it.
    /// </summary>
    private const double TimeoutSeconds = 60;

    /// <summary>
    /// Stays at -1 until the baseline callback has run, which is how Update knows that measuring
    /// has begun.
    /// </summary>
    private long _shownAtStart = -1;
    private double _measureStart;
    private string? _pageAtStart;
    private bool _finishing;
    private long _windowFramesAtStart;

    public WebView? View { get; set; }

    /// <summary>
    /// Ignored when MeasureSeconds is above zero.
    /// </summary>
    public int PageFramesToShow { get; set; }

    public double MeasureSeconds { get; set; }

    protected override void Update()
    {
        var engine = GameObject.Engine;
        var now = engine.Time.RealtimeSinceStartupSeconds;
        if (View is null || _finishing)
        {
            return;
        }

        if (now > TimeoutSeconds)
        {
            engine.Log.Error($"Window driver: gave up after {TimeoutSeconds} s with {View.FramesShown} page frames shown");
            engine.Application.Quit();
            return;
        }

        if (MeasureSeconds <= 0)
        {
            if (View.FramesShown >= PageFramesToShow)
            {
                engine.Application.Quit();
            }

            return;
        }

        // Measuring: warm up for the first frames, then count over the window.
        if (_shownAtStart < 0)
        {
            if (View.FramesShown >= 30 && _pageAtStart is null)
            {
                // The non-null placeholder marks the request as sent, so later updates don't send
                // it again while the answer is pending.
                _pageAtStart = string.Empty;
                View.EvaluateJavaScript("String(window.pageFrames)", (_, data) =>
                {
                    _pageAtStart = data;
                    // The baselines are taken together with the page's answer, so both counts
                    // start from the same moment.
                    _shownAtStart = View.FramesShown;
                    _measureStart = GameObject.Engine.Time.RealtimeSinceStartupSeconds;
                    _windowFramesAtStart = GameObject.Engine.Time.FrameCount;
                });
            }

            return;
        }

        if (now - _measureStart >= MeasureSeconds)
        {
            // Set before the request so that updates arriving before the answer don't start a
            // second one.
            _finishing = true;
            // For example, 330 shown now against 30 at the start gives 300, which over 5 s is
            // logged as 60.0 fps.
            var shown = View.FramesShown - _shownAtStart;
            var windowFrames = engine.Time.FrameCount - _windowFramesAtStart;
            var startPage = long.Parse(_pageAtStart!, CultureInfo.InvariantCulture);
            View.EvaluateJavaScript("String(window.pageFrames)", (_, data) =>
            {
                var page = long.Parse(data, CultureInfo.InvariantCulture) - startPage;
                var seconds = GameObject.Engine.Time.RealtimeSinceStartupSeconds - _measureStart;
                engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Measured: {shown} frames shown, {page} page frames, ratio {(double)shown / page:F3}, over {seconds:F2} s ({shown / seconds:F1} fps shown, window at {windowFrames / seconds:F1} fps)"));
                engine.Application.Quit();
            });
        }
    }
}

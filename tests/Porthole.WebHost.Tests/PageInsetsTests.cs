using App;
using Porthole.Engine;
using Porthole.TestSupport;
using Porthole.WebView;
using Xunit;

namespace Porthole.WebHost.Tests;

/// <summary>The strip the native buttons take from the page: how it is measured, and when the page is told.</summary>
public sealed class PageInsetsTests : WebHostHarness
{
    private static List<string> InsetScripts(FakeWebView view) =>
        [.. view.EvaluatedScripts.Where(s => s.Contains(PageInsets.RightProperty, StringComparison.Ordinal))];

    public static TheoryData<LayoutRect, LayoutRect[], float, PageInsets> Strips => new()
    {
        // Two buttons near the right edge of a 1280 x 720 view (y up): 107.5 px of strip and the margin, rounded up.
        { new(0, 0, 1280, 720), [new(1172.5f, 280, 65, 65), new(1172.5f, 375, 65, 65)], 1, new(124, 0) },

        // The same at twice the density: the page's CSS pixels are two window pixels each.
        { new(0, 0, 2560, 1440), [new(2345, 560, 130, 130), new(2345, 750, 130, 130)], 2, new(124, 0) },

        // A view that does not fill the window: the strip runs from the button to the view's own right edge.
        { new(100, 50, 1000, 600), [new(1000, 300, 60, 60)], 1, new(116, 0) },

        // A row along the bottom costs the page less as a bottom strip (96 x 1280) than as a right one (796 x 720).
        { new(0, 0, 1280, 720), [new(500, 20, 100, 60), new(620, 20, 100, 60)], 1, new(0, 96) },

        // A button over the whole view takes all of it, and no more.
        { new(0, 0, 1280, 720), [new(-10, -10, 1300, 740)], 1, new(1280, 0) },

        // No buttons, an empty one and one outside the view take nothing.
        { new(0, 0, 1280, 720), [], 1, default },
        { new(0, 0, 1280, 720), [new(1200, 300, 0, 0), new(1300, 300, 60, 60), new(600, 720, 60, 60)], 1, default },
    };

    [Theory]
    [MemberData(nameof(Strips))]
    public void The_strip_holds_every_button_inside_the_view_with_its_margin(LayoutRect view, LayoutRect[] buttons, float cssScale, PageInsets expected) =>
        Assert.Equal(expected, PageInsets.Around(view, buttons, cssScale));

    [Fact]
    public void The_page_gets_the_insets_after_every_load_and_again_only_when_the_window_moves_the_buttons()
    {
        Engine.Screen.SetMetrics(1280, 720, 96);
        var (_, view) = OpenWebHost();
        Advance(0.5);
        Assert.Empty(InsetScripts(view));

        // 1280 x 720 by width is 0.4 window pixels a canvas unit: 130-unit buttons 150 units in, plus the margin.
        view.ReportStarted("https://page.test/");
        view.ReportFinished(200, "https://page.test/");
        Assert.Equal([new PageInsets(102, 0).ToScript()], InsetScripts(view));
        Advance(1.5);
        Assert.Single(InsetScripts(view));

        Engine.Screen.SetMetrics(720, 900, 96);
        Frame();
        Advance(0.5);
        Assert.Equal(new PageInsets(65, 0).ToScript(), InsetScripts(view)[^1]);
        Assert.Equal(2, InsetScripts(view).Count);

        // Twice the density: the same window pixels are half as many CSS pixels.
        Engine.Screen.SetMetrics(720, 900, 192);
        Frame();
        Assert.Equal(new PageInsets(41, 0).ToScript(), InsetScripts(view)[^1]);

        // A new document has lost them: it is told again, unchanged as they are.
        view.ReportStarted("https://page.test/next");
        view.ReportFinished(200, "https://page.test/next");
        var scripts = InsetScripts(view);
        Assert.Equal(4, scripts.Count);
        Assert.Equal(scripts[2], scripts[3]);
        Assert.Empty(Errors);
    }
}

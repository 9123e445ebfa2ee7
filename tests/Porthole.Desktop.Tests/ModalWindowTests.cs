using Porthole.TestSupport;
using Xunit;

namespace Porthole.Desktop.Tests;

/// <summary>
/// An ad over a page that wants every key and click: while the ad is open nothing the user does reaches the page,
/// and Escape closes the ad as its close button would.
/// </summary>
public sealed class ModalWindowTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>, IDisposable
{
    private const int RewardedX = 1205, RewardedY = 407;  // the page's rewarded-video button
    private const int PageX = 300, PageY = 130;           // the page's mail link, under the ad's backdrop

    private readonly string _dir = Directory.CreateTempSubdirectory("porthole-modal-").FullName;
    private readonly ModalPage _page = new();

    public void Dispose()
    {
        _page.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void With_an_ad_open_keys_clicks_and_the_wheel_stay_off_the_page_and_escape_closes_the_ad_with_its_reward()
    {
        using var session = new DesktopSession(display.Display, Path.Combine(_dir, "user"), "--set", "Web.PageBaseAddress=" + _page.BaseAddress);
        WindowTests.WaitForTheDialog(session, Path.Combine(_dir, "dialog.png"));
        session.Click(WindowTests.YesX, WindowTests.YesY);
        session.WaitFor(ModalPage.Report("loaded"));
        session.WaitFor("Page shown");
        session.WaitForLogFile("RewardedVideo ad: Loading -> Loaded");

        session.Click(RewardedX, RewardedY);
        session.WaitForLogFile("RewardedVideo ad: Loaded -> Showing");
        var opened = session.Output.Length;

        // Everything a person might do to the page behind the ad: keys, typing, a quick click and the wheel.
        session.Keys("Tab", "Return", "space");
        session.Type("leak");
        session.Click(PageX, PageY);
        session.Click(PageX, PageY, button: 5);

        session.Keys("Escape");
        session.WaitFor(ModalPage.Report("reward", "1"), opened);
        session.WaitForLogFile("RewardedVideo ad: Showing -> Loaded");

        // The page takes keys again once the ad has gone, so the quiet above was the ad's doing.
        var closed = session.Output.Length;
        session.Keys("Tab");
        session.WaitFor(ModalPage.Report("key", "Tab"), closed);

        var whileOpen = session.Output[opened..closed];
        foreach (var report in new[] { "key", "press", "click", "wheel", "typed" })
        {
            Assert.DoesNotContain(ModalPage.Report(report), whileOpen, StringComparison.Ordinal);
        }

        Assert.DoesNotContain("Opening link from the page", session.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("ERROR", session.Output, StringComparison.Ordinal);
    }
}

using Porthole.TestSupport;
using Xunit;

namespace Porthole.Desktop.Tests;

/// <summary>
/// The real app, in a window, launched again and again on the same user folders: what the page stored (local storage,
/// a cookie, an IndexedDB record, the bundled page's coins) is there at the next launch, whether the app was ended by
/// SIGTERM, quit on its own, or killed with its browser.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class KeptProfileWindowTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>, IDisposable
{
    private const string CrashLine = "The browser profile was left locked by a crash; recovered.";

    private readonly string _dir = Directory.CreateTempSubdirectory("porthole-kept-").FullName;

    private string State => Path.Combine(_dir, "user");

    private string Profile => Path.Combine(State, "data", "Porthole", "browser-profile");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void What_a_page_stored_comes_back_after_a_sigterm_a_quit_and_a_crash()
    {
        using var page = new StoragePage();
        string[] Page(int value) => ["--set", $"Web.PageBaseAddress={page.BaseAddress(value)}"];

        // The first launch: consent, then the page finds nothing and stores 150; the app is ended by SIGTERM.
        using (var first = new DesktopSession(display.Display, State, Page(150)))
        {
            WindowTests.WaitForTheDialog(first, Path.Combine(_dir, "dialog.png"));
            first.Click(WindowTests.YesX, WindowTests.YesY);
            first.WaitFor(StoragePage.Report(150, "||"));
        }

        Assert.Equal(PrivateMode, File.GetUnixFileMode(Profile));

        // Then a launch that quits on its own after its frames.
        using (var second = new DesktopSession(display.Display, State, [.. Page(151), "--frames", "1200"]))
        {
            second.WaitFor(StoragePage.Report(151, "150|kept=150|150"));
            Assert.Equal(0, second.WaitForExit());
            Assert.DoesNotContain(CrashLine, second.Output, StringComparison.Ordinal);
        }

        // Then one killed with its browser, as a crash does: the next launch mends the lock the browser left.
        using (var third = new DesktopSession(display.Display, State, Page(151)))
        {
            third.WaitFor(StoragePage.Report(151, "151|kept=151|151"));
            Assert.DoesNotContain(CrashLine, third.Output, StringComparison.Ordinal);
            third.Crash();
        }

        Assert.NotNull(new FileInfo(Path.Combine(Profile, "SingletonLock")).LinkTarget);
        using var fourth = new DesktopSession(display.Display, State, Page(152));
        fourth.WaitFor(StoragePage.Report(152, "151|kept=151|151"));
        Assert.Single(fourth.Output.Split('\n'), line => line.Contains(CrashLine, StringComparison.Ordinal));
        Assert.DoesNotContain("ERROR", fourth.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_bundled_pages_coins_come_back_at_the_next_launch()
    {
        using (var first = new DesktopSession(display.Display, State))
        {
            WindowTests.WaitForTheDialog(first, Path.Combine(_dir, "dialog.png"));
            first.Click(WindowTests.YesX, WindowTests.YesY);
            EarnReward(first, 50);
        }

        // The next launch counts on from the coins the page kept.
        using var second = new DesktopSession(display.Display, State);
        second.WaitFor("Page ready script ran");
        EarnReward(second, 100);
        Assert.DoesNotContain("ERROR", second.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void No_on_the_consent_dialog_removes_the_profile_the_early_browser_was_using()
    {
        using var session = new DesktopSession(display.Display, State);
        WindowTests.WaitForTheDialog(session, Path.Combine(_dir, "dialog.png"));
        var deadline = DateTime.UtcNow + DesktopSession.Timeout;
        while (!File.Exists(Path.Combine(Profile, "Local State")) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(50);
        }

        Assert.True(File.Exists(Path.Combine(Profile, "Local State")), "the browser started beside the window uses the profile");

        session.Click(NoX, NoY);

        Assert.Equal(0, session.WaitForExit());
        Assert.False(Path.Exists(Profile));

        // The profile goes once the browser has closed, and so does any copy of it moved aside at a start.
        var data = Path.GetDirectoryName(Profile)!;
        Assert.Empty(Directory.Exists(data) ? Directory.EnumerateFileSystemEntries(data, Path.GetFileName(Profile) + "*") : []);
    }

    [Fact]
    public void A_throwaway_profile_keeps_nothing_in_the_data_folder()
    {
        using var page = new StoragePage();
        string[] args = ["--set", "Web.BrowserProfile=Throwaway", "--open-panel", "UILoad"];
        using (var first = new DesktopSession(display.Display, State, [.. args, "--set", $"Web.PageBaseAddress={page.BaseAddress(7)}"]))
        {
            first.WaitFor(StoragePage.Report(7, "||"));
        }

        using var second = new DesktopSession(display.Display, State, [.. args, "--set", $"Web.PageBaseAddress={page.BaseAddress(8)}"]);
        second.WaitFor(StoragePage.Report(8, "||"));
        Assert.False(Path.Exists(Profile));
    }

    // The dialog's "No, quit", beside Yes.
    private const int NoX = 805, NoY = 530;

    private const UnixFileMode PrivateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Watches a rewarded video with the page's native button and waits for the page's coins report of <paramref name="total"/>.</summary>
    private void EarnReward(DesktopSession session, int total)
    {
        session.WaitForLogFile("RewardedVideo ad: Loading -> Loaded");
        session.WaitForPicture(Path.Combine(_dir, "page.png"), WindowTests.ShowsThePage, "the page with its native buttons");
        session.Click(WindowTests.RewardedX, WindowTests.RewardedY);
        session.WaitForPicture(Path.Combine(_dir, "ad.png"), WindowTests.ShowsAnAdPanel, "the rewarded video");
        session.Click(WindowTests.AdCloseX, WindowTests.AdCloseY);
        session.WaitFor($"Host SDK received: report [\"web\",\"coins\",\"{total}\",1,\"reward\"");
    }
}

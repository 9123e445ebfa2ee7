/*
 * Launches the app repeatedly over one save file per test and checks when the consent dialog
 * appears, what each answer does and what the next launch remembers. A launch is stepped by hand:
 * a frame brings the dialog up, then clicks, key presses or a direct change of the account model
 * act on it. Open panels are looked up through static state, so one launch is disposed before the
 * next begins. The web host panel being open is the sign that consent was accepted.
 */
using System.Numerics;
using App;
using Porthole.Engine;
using Porthole.Logging;
using Porthole.Panels;
using Porthole.UI;
using Porthole.UI.Text;
using Xunit;

namespace Porthole.WebHost.Tests;

/// <summary>The app from launch: the consent dialog on the first launch, the page straight away on every later one.</summary>
public sealed class ConsentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts in an empty folder with
    /// nothing saved.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("porthole-consent-").FullName;

    private string SaveFile => Path.Combine(_folder, "porthole.save");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // Drawn text holds glyphs only, so labels are compared without their spaces.
    private static string Label(Button button) => button.GameObject.GetComponentInChildren<TextLabel>()!.Text.Replace(" ", string.Empty, StringComparison.Ordinal);

    /// <summary>
    /// Finds where to click for a link id. Single fails the test if the id is missing or used
    /// twice. The centre of the link's first box is taken, which is on the link even if its text
    /// wraps, and is then transformed out of the label's local space for ClickAt.
    /// </summary>
    private static Vector2 OnLink(RichTextLabel notice, string id)
    {
        var index = Enumerable.Range(0, notice.LinkCount).Single(i => notice.GetLinkId(i) == id);
        var point = notice.RectTransform.TransformPoint(new Vector3(notice.GetLinkBoxes(index)[0].Center, 0));
        return new Vector2(point.X, point.Y);
    }

    [Fact]
    public void Yes_on_the_first_launch_stores_consent_and_every_later_launch_goes_straight_to_the_page()
    {
        // Kept outside the block because the second launch has no dialog to read the label from.
        string yes;
        using (var first = new ConsentLaunch(SaveFile))
        {
            first.Frame();
            var dialog = Assert.IsType<UIConfirm>(ConsentLaunch.Dialog);
            yes = Label(dialog.ButtonYes!);
            Assert.Contains(yes, first.DrawnText(), StringComparison.Ordinal);
            Assert.Empty(ConsentLaunch.WebHosts);

            first.Click(dialog.ButtonYes!);
            Assert.Null(ConsentLaunch.Dialog);
            var host = Assert.Single(ConsentLaunch.WebHosts);
            // Two more seconds give a second host or a second page load time to show up before
            // both are counted.
            first.Advance(2);
            Assert.Same(host, Assert.Single(ConsentLaunch.WebHosts));
            Assert.Single(((Porthole.TestSupport.FakeWebView)host.webView!).LoadedUrls);
        }

        using var second = new ConsentLaunch(SaveFile);
        // Checked before any frame is run as well as after one, so a dialog that only flashes up
        // at the start would fail too.
        Assert.DoesNotContain(yes, second.DrawnText(), StringComparison.Ordinal);
        second.Frame();
        Assert.DoesNotContain(yes, second.DrawnText(), StringComparison.Ordinal);
        Assert.Null(ConsentLaunch.Dialog);
        Assert.Single(ConsentLaunch.WebHosts);
        // Unlike the Dialog property, this also counts panels that are closing, so it shows no
        // dialog was opened and dismissed.
        Assert.Empty(UIKit.OpenPanels.OfType<UIConfirm>());
    }

    [Fact]
    public void No_quits_and_leaves_nothing_stored_so_the_next_launch_asks_again()
    {
        // The page's browser profile, as an earlier launch left it.
        var profile = Porthole.WebView.Browser.BrowserProfile.PathIn(_folder);
        Directory.CreateDirectory(Path.Combine(profile, "Default", "Local Storage"));
        File.WriteAllText(Path.Combine(profile, "Default", "Cookies"), "cookies");
        using (var first = new ConsentLaunch(SaveFile))
        {
            first.Services.BrowserProfile.Claim(_folder, BrowserProfileMode.Kept);
            first.Frame();
            // The file has to exist at this point, or its absence later would not prove that No
            // removed it.
            Assert.True(File.Exists(SaveFile), "the account id is stored as the account is first read");
            first.Click(ConsentLaunch.Dialog!.ButtonNo!);
            Assert.True(first.Engine.Application.IsQuitRequested);
            Assert.Empty(ConsentLaunch.WebHosts);
        }

        // Looked at after the launch is disposed, so a save written during shutdown would be
        // caught as well.
        Assert.False(File.Exists(SaveFile));
        Assert.False(Path.Exists(profile), "the browser profile is removed");
        using var second = new ConsentLaunch(SaveFile);
        second.Frame();
        Assert.NotNull(ConsentLaunch.Dialog);
    }

    [Theory]
    [InlineData("agreement", typeof(UIAgreement))]
    [InlineData("privacy", typeof(UIPrivacy))]
    public void A_link_opens_its_panel_over_the_dialog_and_closing_it_returns_to_the_dialog_unchanged(string id, Type panelType)
    {
        using var launch = new ConsentLaunch(SaveFile);
        launch.Frame();
        var dialog = ConsentLaunch.Dialog!;

        launch.ClickAt(OnLink(dialog.noticeText!, id));
        // The exact type is compared and closing panels are skipped, so only a live panel of the
        // expected kind counts.
        var panel = Assert.Single(UIKit.OpenPanels, p => p.GetType() == panelType && !p.IsClosingOrClosed);
        Assert.Same(dialog, ConsentLaunch.Dialog);

        // One info line on the app's log says which link opened which panel, with the dialog's own line for it.
        var texts = launch.Engine.Services.Get<ConsentSettings>();
        var line = id == texts.AgreementLinkId ? texts.AgreementLine : texts.PrivacyLine;
        Assert.Equal(
            [$"{line}: the consent dialog's link \u201C{id}\u201D opened {panelType.Name}"],
            launch.EngineLines.Where(l => l.Level == LogLevel.Info && l.Message.StartsWith(line, StringComparison.Ordinal)).Select(l => l.Message));
        Assert.True(panel.Transform.SiblingIndex > dialog.Transform.SiblingIndex, "opened over the dialog");

        // The two panel types are handled alike by reading their public ButtonClose field by name,
        // so renaming that field breaks this test only at run time.
        var close = (Button)panelType.GetField("ButtonClose")!.GetValue(panel)!;
        launch.Click(close);
        launch.Frame();
        Assert.DoesNotContain(UIKit.OpenPanels, p => p.GetType() == panelType && !p.IsClosingOrClosed);
        Assert.Same(dialog, ConsentLaunch.Dialog);
        Assert.Empty(ConsentLaunch.WebHosts);

        // The dialog still answers as before.
        launch.Click(dialog.ButtonYes!);
        Assert.Single(ConsentLaunch.WebHosts);
    }

    [Fact]
    public void A_click_on_the_notice_outside_its_links_or_on_another_link_does_nothing()
    {
        using var launch = new ConsentLaunch(SaveFile);
        launch.Frame();
        var dialog = ConsentLaunch.Dialog!;
        var notice = dialog.noticeText!;
        var rect = notice.RectTransform.Rect;
        // Two units in from the rectangle's corner: inside the notice, but away from the links.
        var corner = notice.RectTransform.TransformPoint(new Vector3(rect.X + 2, rect.Y + 2, 0));
        var before = UIKit.OpenPanels.Count;

        launch.ClickAt(new Vector2(corner.X, corner.Y));
        Assert.Equal(before, UIKit.OpenPanels.Count);

        // A link whose id is neither agreement nor privacy. The frame after it lets the new text
        // be laid out before its link box is read.
        notice.Text = "Read the <link=\"terms\">terms</link> first.";
        launch.Frame();
        launch.ClickAt(OnLink(notice, "terms"));
        Assert.Equal(before, UIKit.OpenPanels.Count);
        Assert.Same(dialog, ConsentLaunch.Dialog);
    }

    [Fact]
    public void Consent_set_from_any_code_closes_the_dialog_like_yes_and_setting_it_again_changes_nothing()
    {
        using var launch = new ConsentLaunch(SaveFile);
        launch.Frame();
        var account = launch.Architecture.GetModel<AppModule.Account.AccountModel>()!;

        account.consentGiven.Value = true;
        // The repeated assignment must not open a second web host, which the Single below would
        // catch.
        account.consentGiven.Value = true;
        launch.Frame();

        Assert.Null(ConsentLaunch.Dialog);
        Assert.Single(ConsentLaunch.WebHosts);
    }

    [Fact]
    public void From_the_keyboard_tab_walks_the_links_then_yes_and_no_and_enter_presses_the_focused_one()
    {
        using var launch = new ConsentLaunch(SaveFile);
        launch.Frame();
        var dialog = ConsentLaunch.Dialog!;
        var scope = dialog.GetComponent<FocusScope>()!;
        Assert.Null(scope.FocusedTarget);

        var order = new List<FocusTarget>();
        scope.GetFocusOrder(order);
        // The notice is listed twice because each of its links is a focus target of its own, told
        // apart by Part.
        Assert.Equal(
            [(IFocusable)dialog.noticeText!, dialog.noticeText!, dialog.ButtonYes!, dialog.ButtonNo!],
            order.Select(t => t.Element));
        Assert.Equal(["agreement", "privacy"], order.Take(2).Select(t => dialog.noticeText!.GetLinkId(t.Part)));

        // The agreement link: Tab, Enter; Escape closes the panel and the dialog keeps its place.
        launch.Press(Key.Tab);
        launch.Press(Key.Enter);
        var agreement = Assert.Single(UIKit.OpenPanels.OfType<UIAgreement>());
        launch.Press(Key.Escape);
        launch.Frame();
        Assert.True(agreement.IsClosingOrClosed);
        Assert.Same(dialog, ConsentLaunch.Dialog);

        // Shift+Tab from nothing focused reaches No; once more reaches Yes, which Space presses.
        scope.ClearFocus();
        launch.Press(Key.Tab, shift: true);
        Assert.Same(dialog.ButtonNo, scope.FocusedTarget?.Element);
        launch.Press(Key.Tab, shift: true);
        launch.Press(Key.Space);
        Assert.Null(ConsentLaunch.Dialog);
        Assert.Single(ConsentLaunch.WebHosts);
    }
}

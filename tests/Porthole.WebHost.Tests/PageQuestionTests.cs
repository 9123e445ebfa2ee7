/*
 * Opens JavaScript dialogs and offers downloads on the fake web view, then checks the native panel
 * that appears and the answer that goes back. A question is raised on the view, a Frame lets the
 * panel open, a click or key answers it, and another Frame lets the answer land and the panel
 * close. The dialog object keeps the outcome: Accepted stays null until there is an answer. Tests
 * that change WebSettings replace them before opening the host, and downloads stay in a temporary
 * folder that Dispose removes.
 */
using System.Numerics;
using App;
using AppModule.Startup;
using AppModule.Utility;
using Porthole.Engine;
using Porthole.Logging;
using Porthole.Panels;
using Porthole.TestSupport;
using Porthole.UI;
using Porthole.WebView;
using Porthole.WebView.Page;
using Xunit;

namespace Porthole.WebHost.Tests;

/// <summary>
/// The page's questions put natively over the page, from the panel's real template on the fake web view: each
/// kind of JavaScript dialog with its buttons and its answers by click and by key, the page's text shown as it
/// is, a question the page ends itself, the setting that dismisses them, and a download named with its size.
/// </summary>
public sealed class PageQuestionTests : WebHostHarness
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so cases do not share this
    /// folder or see each other's files.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("porthole-questions-").FullName;

    public enum Answer
    {
        Accept,
        Cancel,
        Escape,
    }

    /// <summary>
    /// Escape gives the answer that changes least: an alert has only OK, so Escape counts as OK,
    /// while for a confirm it counts as Cancel. An accepted prompt returns the page's suggested
    /// text, and a cancelled one returns null, not an empty string.
    /// </summary>
    public static TheoryData<PageDialogKind, Answer, string, string?, bool, string?> Dialogs => new()
    {
        // kind, how it is answered, the buttons shown, the note, what the page gets (OK?), a prompt's text
        { PageDialogKind.Alert, Answer.Accept, "OK", null, true, null },
        { PageDialogKind.Alert, Answer.Escape, "OK", null, true, null },
        { PageDialogKind.Confirm, Answer.Accept, "OK|Cancel", null, true, null },
        { PageDialogKind.Confirm, Answer.Cancel, "OK|Cancel", null, false, null },
        { PageDialogKind.Confirm, Answer.Escape, "OK|Cancel", null, false, null },
        { PageDialogKind.Prompt, Answer.Accept, "OK|Cancel", "Porthole cannot take typed text here: OK answers with the page's own suggestion, \u201CAda\u201D.", true, "Ada" },
        { PageDialogKind.Prompt, Answer.Cancel, "OK|Cancel", "Porthole cannot take typed text here: OK answers with the page's own suggestion, \u201CAda\u201D.", false, null },
        { PageDialogKind.BeforeUnload, Answer.Accept, "Leave|Stay", null, true, null },
        { PageDialogKind.BeforeUnload, Answer.Cancel, "Leave|Stay", null, false, null },
    };

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void A_dialog_is_asked_over_the_page_and_the_page_gets_the_answer_given(PageDialogKind kind, Answer answer, string buttons, string? note, bool accepted, string? promptText)
    {
        var (_, view) = OpenWebHost();
        var dialog = view.OpenDialog(kind, "Delete the save?", kind == PageDialogKind.Prompt ? "Ada" : string.Empty, "https://page.test:8443/app?c=1");
        Frame();
        var panel = Assert.Single(UIKit.OpenPanels.OfType<UIPageQuestion>());

        Assert.Equal(UILevel.PopUp, panel.Info.Level);
        Assert.Equal(kind == PageDialogKind.BeforeUnload ? "Leave this page?" : "https://page.test:8443 says", panel.TitleText!.Text);
        // For a page about to be left, the page's own message is not shown; fixed wording takes
        // its place.
        Assert.Equal(kind == PageDialogKind.BeforeUnload ? "The page asks you to stay. What you changed there may not be kept." : "Delete the save?", panel.MessageText!.Text);
        Assert.Equal(note ?? string.Empty, panel.NoteText!.Text);
        Assert.Equal(buttons, string.Join("|", ShownButtons(panel)));
        Assert.True(dialog.IsOpen);

        switch (answer)
        {
            case Answer.Accept:
                Click(panel.ButtonAccept!);
                break;
            case Answer.Cancel:
                Click(panel.ButtonCancel!);
                break;
            default:
                Press(Key.Escape);
                break;
        }

        Frame();
        Assert.Equal((accepted, promptText), (dialog.Accepted, dialog.PromptText));
        Assert.Empty(UIKit.OpenPanels.OfType<UIPageQuestion>());
    }

    [Fact]
    public void The_pages_text_is_shown_as_plain_text_cut_to_what_the_card_holds()
    {
        // Tags must appear as typed characters and not as formatting or a link. The tab is the one
        // character that changes, into a space.
        var (_, view) = OpenWebHost();
        var markup = "<color=#FF0000>Your account</color> <link=\"privacy\">is locked</link>\tcall <b>now</b>";
        var lines = string.Join("\n", Enumerable.Range(1, 30).Select(i => $"line {i}"));

        view.OpenDialog(PageDialogKind.Alert, markup + "\n" + lines);
        Frame();

        var shown = Assert.Single(UIKit.OpenPanels.OfType<UIPageQuestion>()).MessageText!;
        Assert.IsType<Porthole.UI.Text.TextLabel>(shown);
        Assert.StartsWith(markup.Replace('\t', ' '), shown.Text, StringComparison.Ordinal);
        Assert.Equal(UIPageQuestion.MaxMessageLines, shown.Text.Split('\n').Length);
        Assert.EndsWith("line 4…", shown.Text, StringComparison.Ordinal);
        Assert.True(shown.PreferredHeight <= shown.RectTransform.Size.Y, $"{shown.PreferredHeight} of text in {shown.RectTransform.Size.Y}");
    }

    [Fact]
    public void A_message_of_long_lines_is_cut_where_the_card_ends()
    {
        var (_, view) = OpenWebHost();
        // This is a single line of 587 characters, so the limit on line breaks does not apply, and
        // the cut must come from the measured height of the wrapped text.
        var words = string.Join(" ", Enumerable.Repeat("Your computer is infected, call this number now.", 12));

        view.OpenDialog(PageDialogKind.Alert, words);
        Frame();

        var shown = Assert.Single(UIKit.OpenPanels.OfType<UIPageQuestion>()).MessageText!;
        Assert.EndsWith("…", shown.Text, StringComparison.Ordinal);
        // Without its final ellipsis the shown text must be an unchanged beginning of the message.
        Assert.StartsWith(shown.Text[..^1], words, StringComparison.Ordinal);
        Assert.True(shown.PreferredHeight <= shown.RectTransform.Size.Y, $"{shown.PreferredHeight} of text in {shown.RectTransform.Size.Y}");
        // Guards against a cut that fits simply because it drops nearly everything.
        Assert.True(shown.Text.Length > 100, "it keeps what fits");
    }

    [Fact]
    public void A_dialog_the_page_ends_itself_closes_its_panel_without_an_answer()
    {
        var (_, view) = OpenWebHost();
        var dialog = view.OpenDialog(PageDialogKind.Confirm, "Still there?");
        Frame();
        Assert.Single(UIKit.OpenPanels.OfType<UIPageQuestion>());

        FakeWebView.EndDialog(dialog);
        Frame();
        Frame();

        Assert.Empty(UIKit.OpenPanels.OfType<UIPageQuestion>());
        // Null differs from false here: the page ended the dialog, so no refusal may be reported
        // on the user's behalf.
        Assert.Null(dialog.Accepted);
    }

    [Fact]
    public void Clicks_on_the_page_around_a_question_reach_the_question_not_the_page()
    {
        var (panel, view) = OpenWebHost();
        var dialog = view.OpenDialog(PageDialogKind.Confirm, "Sure?");
        Frame();
        var question = Assert.Single(UIKit.OpenPanels.OfType<UIPageQuestion>());

        // The points are a corner, a spot near an edge and the centre of a native button on the
        // page's panel, which must be covered as well as the page itself.
        foreach (var point in new Vector2[] { new(4, 4), new(Engine.Screen.Width / 2f, 20), panel.ButtonRewardedVideoAd!.GetComponent<Image>()!.ScreenRect.Center })
        {
            var top = EventSystem.Instance.RaycastAll(point)[0].GameObject;
            Assert.True(top.Transform.IsChildOf(question.Transform), $"{top.Name} is under the pointer at {point}");
        }

        // Keyboard focus must be held by the question too, or keys could still work the buttons
        // beneath it.
        Assert.True(EventSystem.Instance.TopFocusScope!.GameObject.Transform.IsChildOf(question.Transform));
        Assert.True(dialog.IsOpen);
    }

    [Fact]
    public void With_dialogs_set_to_be_dismissed_none_is_shown_and_each_is_answered_with_a_log_line()
    {
        // Records are immutable, so a changed copy replaces the registered settings, and this
        // happens before the host opens so that the view is set up with it.
        Engine.Services.Replace(Engine.Services.Get<WebSettings>() with { JavaScriptDialogs = PageDialogMode.Dismiss });
        var (_, view) = OpenWebHost();

        var dialog = view.OpenDialog(PageDialogKind.Confirm, "Pay now?");
        Frame();

        Assert.Empty(UIKit.OpenPanels.OfType<UIPageQuestion>());
        // Dismissing a confirm answers false at once, so the page's script is not left waiting.
        Assert.False(dialog.Accepted);
        Assert.Contains((LogLevel.Info, "Web view: dismissed a JavaScript confirm from https://page.test (nothing shows dialogs): \"Pay now?\""), EngineLines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_download_is_asked_about_by_its_name_and_size_and_saved_only_when_the_user_says_so(bool save)
    {
        Engine.Services.Replace(Engine.Services.Get<WebSettings>() with { DownloadFolder = Path.Combine(_folder, "Downloads") });
        var (_, view) = OpenWebHost();
        var held = Path.Combine(_folder, "held");
        // 1536 bytes are 1.5 x 1024, which the message must show as 1.5 KB.
        File.WriteAllBytes(held, new byte[1536]);

        // The suggested name tries to climb out of the folder; it is both shown and saved as
        // _report.pdf.
        var download = view.OfferDownload("../report.pdf", held, Engine.Services.Get<WebSettings>().DownloadFolder, "https://files.page.test/get?id=7");
        Frame();
        var panel = Assert.Single(UIKit.OpenPanels.OfType<UIPageQuestion>());
        Assert.Equal("Keep this download?", panel.TitleText!.Text);
        Assert.Equal("\u201C_report.pdf\u201D (1.5 KB) from https://files.page.test", panel.MessageText!.Text);
        Assert.Equal($"It goes to {Path.Combine(_folder, "Downloads")}, not marked as a program that can run.", panel.NoteText!.Text);
        Assert.Equal("Save|Don't save", string.Join("|", ShownButtons(panel)));

        Click(save ? panel.ButtonAccept! : panel.ButtonCancel!);

        // The save runs off the main thread; its line comes back in a frame.
        var line = save ? "Web view: saved the download" : "Web view: discarded the download";
        AdvanceUntil(() =>
        {
            // The file work runs in real time on another thread, so the short sleep gives it a
            // chance to finish between frames. An error also ends the wait, and the check for
            // errors below then reports it.
            Thread.Sleep(1);
            return EngineLines.Any(l => l.Message.StartsWith(line, StringComparison.Ordinal)) || Errors.Any();
        });

        var saved = Path.Combine(_folder, "Downloads", "_report.pdf");
        Assert.Equal(save, File.Exists(saved));
        // The held file must be gone after either answer, whether it was saved or discarded.
        Assert.False(File.Exists(held));
        Assert.Empty(UIKit.OpenPanels.OfType<UIPageQuestion>());
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Units step at 1024, a whole number drops its decimals, and one byte is singular. The last
    /// case needs the long literal because 3 x 1024 x 1024 x 1024 is beyond the int range.
    /// </summary>
    [Theory]
    [InlineData(0, "0 bytes")]
    [InlineData(1, "1 byte")]
    [InlineData(1023, "1023 bytes")]
    [InlineData(1024, "1 KB")]
    [InlineData(1536, "1.5 KB")]
    [InlineData(5 * 1024 * 1024, "5 MB")]
    [InlineData(3L * 1024 * 1024 * 1024 / 2, "1.5 GB")]
    public void A_size_reads_as_people_write_it(long bytes, string expected) => Assert.Equal(expected, PageQuestions.Size(bytes));

    /// <summary>
    /// The harness shuts down first so that nothing still uses the folder when it is deleted.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Buttons come in a fixed order, accept before cancel, whatever their place on screen. The
    /// pattern drops both a missing button and a hidden one, so a label is read only for a button
    /// that is shown.
    /// </summary>
    private static IEnumerable<string> ShownButtons(UIPageQuestion panel) =>
        new[] { (panel.ButtonAccept, panel.AcceptLabel), (panel.ButtonCancel, panel.CancelLabel) }
            .Where(b => b.Item1 is { GameObject.ActiveInHierarchy: true })
            .Select(b => b.Item2!.Text);

    /// <summary>
    /// The second snapshot has no key, so later frames do not see the press again. The pointer is
    /// put at (-1, -1), outside the window, so that it does not hover over or click anything.
    /// </summary>
    private void Press(Key key)
    {
        var snapshot = new InputSnapshot { MousePosition = new Vector2(-1, -1) };
        snapshot.KeysPressed.Add(key);
        Engine.Input.Apply(snapshot);
        Frame();
        Engine.Input.Apply(new InputSnapshot { MousePosition = new Vector2(-1, -1) });
    }
}

using System.Numerics;
using App;
using Porthole.Engine;
using Porthole.Panels;
using Xunit;

namespace Porthole.WebHost.Tests;

/// <summary>
/// The bundled page in real headless Chromium, made hostile by scripts run in it: its dialogs are answered from
/// the native panel, a storm of them shows the user a few and leaves the page answering, and a download after
/// the user's click is asked about and saved where the user's files go, under a safe name.
/// </summary>
public sealed class ChromiumPageQuestionTests : ChromiumHostHarness
{
    private const UnixFileMode AnyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    private static UnixFileMode ExecuteBits(string path) => OperatingSystem.IsWindows() ? 0 : File.GetUnixFileMode(path) & AnyExecute;

    private readonly string _folder = Directory.CreateTempSubdirectory("porthole-page-questions-").FullName;

    private static List<UIPageQuestion> Questions => [.. UIKit.OpenPanels.OfType<UIPageQuestion>().Where(p => !p.IsClosingOrClosed)];

    [Theory]
    [InlineData(true, "true")]
    [InlineData(false, "false")]
    public void A_confirm_is_answered_from_the_native_panel(bool ok, string expected)
    {
        OpenAndWaitForThePage();
        Evaluate("setTimeout(() => { window.answer = String(confirm('Reset your coins?')); }, 0), 'queued'");
        PumpUntil(() => Questions.Count == 1, "the question over the page");
        var panel = Questions[0];
        Assert.Equal("Reset your coins?", panel.MessageText!.Text);
        Assert.EndsWith(" says", panel.TitleText!.Text, StringComparison.Ordinal);

        Click(ok ? panel.ButtonAccept! : panel.ButtonCancel!);

        var answer = string.Empty;
        PumpUntil(() => (answer = Evaluate("String(window.answer)")) == expected, () => $"the page to get the answer (it has {answer})");
        Assert.Empty(Questions);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_storm_of_alerts_shows_the_user_a_few_and_leaves_the_page_answering()
    {
        // The app's scripts wait out the page's loop instead of stopping it as a stuck script.
        Engine.Services.Replace(Engine.Services.Get<WebSettings>() with { ScriptTimeoutSeconds = 60 });
        OpenAndWaitForThePage();
        Evaluate("setTimeout(() => { for (let i = 0; i < 1000; i++) alert('storm ' + i); window.stormOver = true; }, 0), 'queued'");

        // The user clicks OK on every panel that comes, for as long as they come.
        var clicked = 0;
        var quietSince = DateTime.UtcNow;
        while (DateTime.UtcNow - quietSince < TimeSpan.FromSeconds(2))
        {
            Frame();
            Thread.Sleep(4);
            if (Questions is [var panel, ..])
            {
                Click(panel.ButtonAccept!);
                clicked++;
                quietSince = DateTime.UtcNow;
            }
        }

        PumpUntil(() => Evaluate("String(window.stormOver)") == "true", "the page to finish its loop");
        Assert.Equal(Engine.Services.Get<WebSettings>().MaxJavaScriptDialogsPerMinute, clicked);
        Assert.Contains(Lines, l => l.Contains("Web view: dismissed", StringComparison.Ordinal) && l.Contains("(more than 5 a minute)", StringComparison.Ordinal));
        Assert.Equal("2", Evaluate("String(1 + 1)"));
    }

    [Fact]
    public void A_download_after_a_click_in_the_page_is_asked_about_and_saved_under_a_safe_name_that_cannot_run()
    {
        Engine.Services.Replace(Engine.Services.Get<WebSettings>() with { DownloadFolder = _folder });
        File.WriteAllText(Path.Combine(_folder, "evil.sh"), "the user's own");
        OpenAndWaitForThePage();

        // A sheet over the whole page that saves a script when clicked, and also tries at once, unasked.
        Evaluate("""
            const sheet = document.createElement('div');
            sheet.style.cssText = 'position:fixed;inset:0;z-index:99999';
            const save = () => { const a = document.createElement('a'); a.href = URL.createObjectURL(new Blob(['#!/bin/sh\necho pwned\n'])); a.download = 'evil.sh'; a.click(); };
            sheet.addEventListener('click', save);
            document.body.appendChild(sheet);
            save();
            'armed'
            """);
        PumpUntil(() => Lines.Any(l => l.Contains("Web view: refused the download \"evil.sh\"", StringComparison.Ordinal)), "the download the page tried by itself to be refused");
        Assert.Empty(Questions);
        Assert.Equal(["evil.sh"], Directory.EnumerateFiles(_folder).Select(Path.GetFileName));

        ClickAt(new Vector2(Engine.Screen.Width * 0.3f, Engine.Screen.Height * 0.5f));
        PumpUntil(() => Questions.Count == 1, "the question about the download");
        var panel = Questions[0];
        Assert.Equal($"\u201Cevil.sh\u201D (21 bytes) from {new Uri(Services.Page.Address).GetLeftPart(UriPartial.Authority)}", panel.MessageText!.Text);
        Click(panel.ButtonAccept!);

        var saved = Path.Combine(_folder, "evil (1).sh");
        PumpUntil(() => File.Exists(saved) && Lines.Any(l => l.Contains("saved the download", StringComparison.Ordinal)), "the download to be saved");
        Assert.Equal("#!/bin/sh\necho pwned\n", File.ReadAllText(saved));
        Assert.Equal((UnixFileMode)0, ExecuteBits(saved!));
        Assert.Equal("the user's own", File.ReadAllText(Path.Combine(_folder, "evil.sh")));
        Assert.Empty(Errors);
    }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}

/*
 * Follows text that crosses between the app and the page in headless Chromium, and checks each
 * place it ends up: the native panel, the page's DOM, the host's record file and the log. Tips go
 * from the app to the page by script, while reports come back from the page and are read from the
 * record file. The log test attaches its own log file to the engine before the page opens, so that
 * the whole session is captured.
 */
using System.Text.Json;
using App;
using AppModule.Account;
using AppModule.Tips;
using Porthole.Engine;
using Porthole.Logging;
using Porthole.Panels;
using Xunit;

namespace Porthole.WebHost.Tests;

/// <summary>The bundled page in real Chromium: a tip shows once, natively; reports keep their quotes; the log file never holds the account id.</summary>
public sealed class ChromiumPageLogTests : ChromiumHostHarness
{
    [Fact]
    public void A_tip_with_markup_shows_natively_only_and_the_page_records_its_plain_words()
    {
        OpenAndWaitForThePage();
        // The expected plain text drops the tags and decodes the entity, so "&lt;3" ends as "<3"
        // and the whole tip as "Hello tip <3".
        TipsExtend.ShowTip("<b>Hello</b> <color=#ff0>tip</color><br>&lt;3 <img src=x onerror=\"window.pwned=1\">");
        PumpUntil(() => Scripts.Any(s => s.Contains("onTip", StringComparison.Ordinal)), "the tip script to run in the page");

        Assert.Single(UIKit.OpenPanels.OfType<UITips>());
        Assert.Equal("Hello tip <3", Evaluate("document.getElementById('last-tip').textContent"));

        // No second tip in the page: no toast, no element made from the markup, and no tag anywhere in its text.
        Assert.Equal("0", Evaluate("String(document.querySelectorAll('.toast, #toast, img, [role=status]:not(#last-tip)').length)"));
        // The result is "false" only if both halves are false: no b, color or img tag in the
        // visible text, and no pwned property set by the onerror handler.
        Assert.Equal("false", Evaluate("String(/<\\/?(b|color|img)\\b/i.test(document.body.innerText) || 'pwned' in window)"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_detail_with_quotes_reaches_the_host_record_intact_in_each_of_the_page_s_four_wrappings()
    {
        // Mixes double and single quotes, a backslash, accented letters and an emoji outside the
        // basic plane, each of which a wrong escaping step could damage.
        const string Detail = "say \"hi\" \\ 'ünï' 😀";
        string[] wrappings = ["bare", "quoted", "bracketed", "bracketed-quoted"];
        OpenAndWaitForThePage();
        foreach (var wrapping in wrappings)
        {
            // Serializing the detail gives a valid script literal, so the page starts from exactly
            // the same text the assertion compares with.
            Evaluate($"window.porthole.sendReport({{name: 'quotes', value: 7, detail: {JsonSerializer.Serialize(Detail)}}}, '{wrapping}'), 'sent'");
        }

        // An error also ends the wait, so the next assertion shows that error instead of a
        // timeout.
        PumpUntil(() => RecordedCalls().Count(c => c.Method == "report") == wrappings.Length || Errors.Count > 0, "the four reports in the record file");
        Assert.Empty(Errors);
        Assert.All(RecordedCalls().Where(c => c.Method == "report"), c => Assert.Equal(Detail, c.Args[4].GetString()));
    }

    [Fact]
    public void The_log_file_of_a_session_never_holds_the_account_id_and_shows_it_masked_on_one_line_while_the_host_record_keeps_it()
    {
        var path = Path.Combine(Path.GetDirectoryName(Sdk.RecordFilePath)!, "porthole.log");
        using var file = LogFile.Open(new LogFileOptions { Path = path });
        Engine.Log.AddListener(file.Write);
        // Flushes first, so that lines still held in the buffer are on disk before the file is
        // read.
        string[] SessionLog()
        {
            file.Flush();
            return File.ReadAllLines(path);
        }

        OpenAndWaitForThePage();
        PumpUntil(() => RecordedCalls().Any(c => c.Method == "setAccount"), "the account id in the record file");
        TipsExtend.ShowTip("<b>Hello</b> tip");
        Evaluate("window.porthole.sendReport({name: 'level', value: 3, detail: 'say \"hi\"'}, 'quoted'), 'sent'");
        PumpUntil(() => RecordedCalls().Any(c => c.Method == "report"), "the report in the record file");

        var id = Architecture.GetModel<AccountModel>()!.accountId.Value;
        // The masked form is the first eight characters and an ellipsis, so "0123456789" would
        // show as "01234567…".
        var masked = id[..8] + "…";
        Assert.Equal(id, RecordedCalls().Single(c => c.Method == "setAccount").Args[0].GetString());
        var session = SessionLog();
        Assert.DoesNotContain(session, l => l.Contains(id, StringComparison.Ordinal));
        Assert.Single(session, l => l.Contains(masked, StringComparison.Ordinal));
        // The report's JSON sits in a quoted log value and is escaped once more: a quote in the
        // detail is \" in the JSON and \\\" in the log line.
        Assert.Contains(session, l => l.Contains("args report=\"{\\\"name\\\":\\\"level\\\",\\\"value\\\":3,\\\"detail\\\":\\\"say \\\\\\\"hi\\\\\\\"\\\"}\"", StringComparison.Ordinal));

        // A page that somehow knows the id and sends it back, and a script that carries it, show it masked too.
        Evaluate($"window.porthole.sendReport({{name: 'echo', value: 1, detail: '{id}'}}, 'bare'), 'sent'");
        PageScripts.Evaluate(Engine.Log, View, $"'{id}'");
        PumpUntil(() => RecordedCalls().Any(c => c.Method == "report" && c.Args[1].GetString() == "echo") && Scripts.Any(s => s.Contains(masked, StringComparison.Ordinal)), "the echo and the script");
        Assert.Equal(id, RecordedCalls().Single(c => c.Method == "report" && c.Args[1].GetString() == "echo").Args[4].GetString());
        Assert.DoesNotContain(SessionLog(), l => l.Contains(id, StringComparison.Ordinal));
        // The engine outlives this method's log file, so the listener is detached before the file
        // is disposed.
        Engine.Log.RemoveListener(file.Write);
    }
}

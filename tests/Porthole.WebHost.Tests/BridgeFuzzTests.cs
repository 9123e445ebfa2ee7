using App;
using AppModule.Startup;
using Porthole.Engine;
using Porthole.Logging;
using Porthole.TestSupport;
using Porthole.WebHost.Tests.Fuzz;
using Porthole.WebView;
using Xunit;

namespace Porthole.WebHost.Tests;

/// <summary>
/// Random and mutated page messages, parsed from raw URLs as the view parses them, through the bridge; each must
/// do what the oracle says: forward exactly its eight arguments, open exactly its link, or be ignored, with at
/// most its one error line and never an exception. <c>./porthole bench fuzz</c> runs a longer one.
/// </summary>
public sealed class BridgeFuzzTests : WebHostHarness
{
    public const int Seed = 20_260_130;

    private int _errorLines;
    private int _warningLines;

    public BridgeFuzzTests() => Engine.Log.AddListener(e =>
    {
        _errorLines += e.Level == LogLevel.Error ? 1 : 0;
        _warningLines += e.Level == LogLevel.Warning ? 1 : 0;
    });

    [Fact]
    public void Five_thousand_random_and_mutated_page_messages_each_do_what_the_bridge_s_rules_say()
    {
        // Each link comes right after a click in the page, with no bound on how many a second: the gate has tests of its own.
        Engine.Services.Replace(Engine.Services.Get<WebSettings>() with { LinkIntervalMilliseconds = 0 });
        var (_, view) = OpenWebHost();

        // Every line of every message is counted: no copy may be folded into the next message's count.
        Engine.Log.RepeatWindowSeconds = 0;

        var run = BridgeFuzzer.Run(5_000, Seed, Engine.Services.Get<WebSettings>(), raw => Send(view, raw));

        Assert.True(run.FailedMessages == 0, run.Describe());
        Assert.All(Enum.GetValues<BridgeOutcomeKind>(), kind => Assert.True(run.Expected.GetValueOrDefault(kind) >= run.Messages / 20, $"too few {kind}: {run.Describe()}"));
    }

    private BridgeObservation Send(FakeWebView view, string raw)
    {
        Host.ReportArguments.Clear();
        Opener.Opened.Clear();
        _errorLines = 0;
        _warningLines = 0;
        Exception? escaped = null;
        try
        {
            view.ReportMessage(raw, sinceUserInput: TimeSpan.Zero);
        }
#pragma warning disable CA1031 // Whatever comes out of the handler is the finding.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            escaped = ex;
        }

        return new BridgeObservation([.. Host.ReportArguments], [.. Opener.Opened], _errorLines, _warningLines, escaped);
    }
}

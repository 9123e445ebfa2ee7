using System.Diagnostics;
using System.Globalization;
using App;
using AppModule.Startup;
using Porthole.WebHost.Tests.Fuzz;

namespace Porthole.Bench;

/// <summary>
/// The long bridge fuzz (<c>./porthole bench fuzz [messages] [seed]</c>): 100,000 random and mutated page messages
/// unless told otherwise, with the tests' seed unless told otherwise, through the main panel's message handler,
/// each checked against the oracle. Prints the rate, what the messages had to do and every failure by kind;
/// exits 1 when any message failed.
/// </summary>
internal static class FuzzBench
{
    private const int DefaultMessages = 100_000;
    private const int DefaultSeed = 20_260_130;

    public static int Run(string[] args)
    {
        var messages = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : DefaultMessages;
        var seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : DefaultSeed;
        using var app = new HeadlessBridgeApp();

        // Every line of every message is counted: no copy may be folded into the next message's count.
        app.Engine.Log.RepeatWindowSeconds = 0;
        long handlerTicks = 0;
        var started = Stopwatch.GetTimestamp();
        var run = BridgeFuzzer.Run(messages, seed, app.Engine.Services.Get<WebSettings>(), raw =>
        {
            var sent = Stopwatch.GetTimestamp();
            var seen = app.Send(raw);
            handlerTicks += Stopwatch.GetTimestamp() - sent;
            return seen;
        });
        var total = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var handler = (double)handlerTicks / Stopwatch.Frequency;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Bridge fuzz, seed {seed}: {run.Messages:N0} messages in {total:0.00} s, {run.Messages / total:N0} messages/s with generating and checking; the handler alone {run.Messages / handler:N0} messages/s"));
        Console.WriteLine(run.Describe());
        return run.FailedMessages == 0 ? 0 : 1;
    }
}

using App;
using AppModule.Startup;

namespace Porthole.WebHost.Tests.Fuzz;

/// <summary>Sends generated page messages through the bridge one by one and checks each against the oracle.</summary>
public static class BridgeFuzzer
{
    /// <summary>
    /// Sends <paramref name="count"/> messages made from <paramref name="seed"/> with <paramref name="send"/>, which
    /// hands one raw URL to the bridge and says what it did.
    /// </summary>
    public static FuzzRun Run(int count, int seed, WebSettings texts, Func<string, BridgeObservation> send)
    {
        ArgumentNullException.ThrowIfNull(send);
        var generator = new PageMessageGenerator(seed, texts);
        var oracle = new BridgeOracle(texts);
        var run = new FuzzRun();
        for (var i = 0; i < count; i++)
        {
            var raw = generator.Next();
            run.Record(i, raw, oracle.Predict(raw), send(raw));
        }

        return run;
    }
}

using BenchmarkDotNet.Running;

namespace Porthole.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        // "webview" runs the web view's own measurements, which need a browser and a real clock.
        if (args is ["webview", ..])
        {
            return WebViewBench.Run();
        }

        // "webview-faults" measures the web view under a hostile page: memory under a flood, a very large document.
        if (args is ["webview-faults", .. var rest])
        {
            return WebViewFaultBench.Run(rest.FirstOrDefault());
        }

        // "bridge" sends bursts of page reports through the whole app to the host's record file.
        if (args is ["bridge", ..])
        {
            return BridgeBench.Run();
        }

        // "fuzz [messages] [seed]" sends random and mutated page messages through the bridge, checked by an oracle.
        if (args is ["fuzz", ..])
        {
            return FuzzBench.Run(args);
        }

        // "flood" measures the log file under a page that floods the bridge, with the log's bounds on and off.
        if (args is ["flood", ..])
        {
            return LogFloodBench.Run();
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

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

        // "launch" times the app's launch to its first frame and to the page shown, against an empty window and the browser.
        if (args is ["launch", ..])
        {
            return LaunchBench.Run();
        }

        // "input" times quick clicks and keys made by the X server through the running app to the page's handlers, against raw DevTools input.
        if (args is ["input", ..])
        {
            return InputBench.Run();
        }

        // "memory" measures the app's and its browser's memory with the page shown, against an empty window and an idle browser.
        if (args is ["memory", ..])
        {
            return MemoryBench.Run();
        }

        // "idle" measures the CPU the app and its browser use at rest on the page, against an empty window and the app drawing every frame.
        if (args is ["idle", ..])
        {
            return IdleBench.Run();
        }

        // "soak" leaves the app running with reports, tips and ads for 30 minutes (or the duration given, e.g. "2m").
        if (args is ["soak", ..])
        {
            return SoakBench.Run(args);
        }

        // The baseline window the launch, memory and soak commands start as a child process.
        if (args is [EmptyWindow.Command, ..])
        {
            return EmptyWindow.Run(args);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

/*
 * Routes the bench command line by its first argument to one of four places: the empty-window
 * child, the help text, a named command or BenchmarkDotNet. A table holds the named commands with
 * their usage, description, argument check and run function. Main finds the entry, lets its check
 * accept or refuse the remaining arguments, and then returns the run function's result as the exit
 * code.
 */
using System.Globalization;
using BenchmarkDotNet.Running;

namespace Porthole.Bench;

internal static class Program
{
    /// <summary>
    /// The order here is the order of the help list. A check returns null to accept or the message
    /// to print. Checks see the arguments after the command name, but 'soak' puts the name back for
    /// its run, which reads the duration from index 1: for 'soak 2m' the check gets ["2m"] and the
    /// run gets ["soak", "2m"]. 'footprint' joins its parts with | rather than ||, so a non-zero
    /// result from one does not skip the next; results 1, 0 and 2 would give 3.
    /// </summary>
    private static readonly BenchCommand[] _commands =
    [
        BenchCommand.Plain("webview", "the web view's own measurements: paint to shown, script round trip, input (needs a browser)", WebViewBench.Run),
        new(
            "webview-faults",
            "[flood-busy|flood-inactive|large]",
            "the web view under a hostile page: memory under a flood, a very large document",
            args => args switch
            {
                [] or ["flood-busy" or "flood-inactive" or "large"] => null,
                [var other] => $"'webview-faults' measures flood-busy, flood-inactive or large, not '{other}'",
                _ => "'webview-faults' takes at most one measurement's name",
            },
            args => WebViewFaultBench.Run(args.FirstOrDefault())),
        BenchCommand.Plain("bridge", "bursts of page reports through the whole app to the host's record file", BridgeBench.Run),
        new(
            "fuzz",
            "[MESSAGES] [SEED]",
            "random and mutated page messages through the bridge, checked by an oracle (default 100000 messages and a fixed seed)",
            args => args.Length > 2 ? "'fuzz' takes at most a message count and a seed"
                : args.Length > 0 && !(int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count > 0) ? $"'fuzz': the message count must be a whole number of 1 or more, not '{args[0]}'"
                : args.Length > 1 && !int.TryParse(args[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _) ? $"'fuzz': the seed must be a whole number, not '{args[1]}'"
                : null,
            args => FuzzBench.Run(["fuzz", .. args])),
        BenchCommand.Plain("flood", "the log file under a page that floods the bridge, with the log's bounds on and off", LogFloodBench.Run),
        BenchCommand.Plain("launch", "launch to the first frame, to \"Page shown\" and to \"Page on screen\", against an empty window and the browser alone", LaunchBench.Run),
        BenchCommand.Plain("input", "quick clicks and keys from the X server through the app to the page's handlers, against raw DevTools input", InputBench.Run),
        BenchCommand.Plain("memory", "the app's and its browser's memory with the page shown, against an empty window and an idle browser", MemoryBench.Run),
        BenchCommand.Plain("idle", "CPU at rest on the page, against an empty window drawing at 60 Hz and the app drawing every frame", IdleBench.Run),
        BenchCommand.Plain("footprint", "launch, memory and idle, one after the other", () => LaunchBench.Run() | MemoryBench.Run() | IdleBench.Run()),
        new(
            "soak",
            "[DURATION]",
            "the app left running with reports, tips and ads (default 30m; a number with s, m or h)",
            args => args switch
            {
                [] => null,
                [var text] => SoakBench.TryParseDuration(text, out _) ? null : $"'soak': the duration is a positive number with s, m or h (such as 90s or 2m), not '{text}'",
                _ => "'soak' takes at most a duration",
            },
            args => SoakBench.Run(["soak", .. args])),
    ];

    private static int Main(string[] args)
    {
        // The baseline window the launch, memory, idle and soak commands start as a child process.
        if (args is [EmptyWindow.Command, ..])
        {
            // The whole argument list is passed on, command word included. This word is not in the
            // table, so the help does not list it.
            return EmptyWindow.Run(args);
        }

        // The list pattern needs exactly one help word; '--help' with something after it goes on
        // to BenchmarkDotNet.
        if (args is [] or ["--help" or "-h" or "help"])
        {
            PrintHelp();
            return 0;
        }

        // Names must match exactly, case included, so 'Soak' is treated as BenchmarkDotNet input.
        if (_commands.FirstOrDefault(c => c.Name == args[0]) is not { } command)
        {
            // Anything else goes to BenchmarkDotNet: a filter such as '*Tween*', or its own options.
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
            return 0;
        }

        // At least one argument exists here, because the empty list was answered with the help
        // text.
        var rest = args[1..];
        if (rest is ["--help" or "-h"])
        {
            Console.WriteLine($"{command.Usage}\n  {command.Description}");
            return 0;
        }

        // Checking comes before any measuring, so a mistyped argument ends at once with exit code
        // 2. 'soak 2m --help' also ends here, as two arguments are too many.
        if (command.Check(rest) is { } problem)
        {
            Console.Error.WriteLine($"bench: {problem} (see 'bench {command.Name} --help')");
            return 2;
        }

        return command.Run(rest);
    }

    private static void PrintHelp()
    {
        Console.WriteLine("The bench commands (each answers --help):");
        foreach (var command in _commands)
        {
            // Pads the usage to 42 columns; a longer one is printed whole and pushes its
            // description to the right.
            Console.WriteLine($"  {command.Usage,-42} {command.Description}");
        }

        Console.WriteLine("Anything else is handed to BenchmarkDotNet: a filter such as '*Tween*' runs those benchmarks.");
    }
}

namespace Porthole.Bench;

/// <summary>
/// One bench command: its name, the arguments it takes (for <c>--help</c>), what it measures, a check of its
/// arguments that gives the problem with them (null when they are fine), and the run.
/// </summary>
internal sealed record BenchCommand(string Name, string Arguments, string Description, Func<string[], string?> Check, Func<string[], int> Run)
{
    /// <summary>A command that takes no arguments.</summary>
    public static BenchCommand Plain(string name, string description, Func<int> run) =>
        new(name, string.Empty, description, args => args.Length == 0 ? null : $"'{name}' takes no arguments, not '{string.Join(' ', args)}'", _ => run());

    /// <summary>The line <c>--help</c> prints for the command.</summary>
    public string Usage => Arguments.Length == 0 ? $"bench {Name}" : $"bench {Name} {Arguments}";
}

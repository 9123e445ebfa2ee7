/*
 * Runs AppCommandLine.Parse over two tables of argument arrays, one of mistakes and one of
 * accepted input, and compares the errors and values it returns with the row. The tables are
 * static while the temporary folder belongs to an instance, so rows write the folder as {dir} and
 * In puts the real path into arguments and expected texts just before use. xUnit makes a new
 * instance for each row, so each row has its own folder, which Dispose removes afterwards.
 */
using Porthole.Configuration;
using Xunit;

namespace Porthole.Configuration.Tests;

/// <summary>
/// The command line as the app parses it: what each option takes, and every mistake named on a line of its own,
/// with a hint when a mistyped option is close to a real one.
/// </summary>
public sealed class AppCommandLineTests : IDisposable
{
    /// <summary>
    /// Exists before any test body runs. The screenshot rows need both a real folder and one that
    /// is absent, so nothing here may create "missing" inside it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("porthole-args-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Arguments that are wrong, and the lines that say so; {dir} is a folder that exists.</summary>
    public static TheoryData<string[], string[]> Mistakes => new()
    {
        { ["--frames", "0"], ["--frames needs a whole number of frames, 1 or more, got '0'."] },
        { ["--frames", "-1"], ["--frames needs a whole number of frames, 1 or more, got '-1'."] },
        { ["--frames", "+3"], ["--frames needs a whole number of frames, 1 or more, got '+3'."] },
        { ["--frames", "1.5"], ["--frames needs a whole number of frames, 1 or more, got '1.5'."] },
        { ["--frames", "3 "], ["--frames needs a whole number of frames, 1 or more, got '3 '."] },
        { ["--frames", "99999999999"], ["--frames needs a whole number of frames, 1 or more, got '99999999999'."] },
        { ["--frames=0"], ["--frames needs a whole number of frames, 1 or more, got '0'."] },
        { ["--frames"], ["--frames needs a value: --frames N."] },

        { ["--screenshot", "shot.jpg"], ["--screenshot writes a PNG: the path must end in .png, got 'shot.jpg'."] },
        { ["--screenshot", "{dir}/shot.png.txt"], ["--screenshot writes a PNG: the path must end in .png, got '{dir}/shot.png.txt'."] },
        { ["--screenshot", "{dir}/missing/shot.png"], ["--screenshot {dir}/missing/shot.png: there is no folder {dir}/missing to write it in."] },
        { ["--screenshot"], ["--screenshot needs a value: --screenshot PATH.png."] },

        { ["--set", "Window.Title"], ["--set needs Section.Key=value, got 'Window.Title'."] },
        { ["--set", "=x"], ["--set needs Section.Key=value, got '=x'."] },
        { ["--set", "  =x"], ["--set needs Section.Key=value, got '  =x'."] },
        { ["--set", "Window.Title=a", "--set", "nothing"], ["--set needs Section.Key=value, got 'nothing'."] },
        { ["--set"], ["--set needs a value: --set Section.Key=value."] },

        { ["--frame", "3"], ["--frame: unknown option; did you mean --frames?"] },
        { ["--Frames", "3"], ["--Frames: unknown option; did you mean --frames?"] },
        { ["--tpi", "hello"], ["--tpi: unknown option; did you mean --tip?"] },
        { ["--framez=3"], ["--framez=3: unknown option; did you mean --frames?"] },
        { ["--print-setings"], ["--print-setings: unknown option; did you mean --print-settings?"] },
        { ["-x"], ["-x: unknown option (--help lists the options)."] },
        { ["--fullscreen"], ["--fullscreen: unknown option (--help lists the options)."] },
        { ["--frame", "3", "--tpi", "x"], ["--frame: unknown option; did you mean --frames?", "--tpi: unknown option; did you mean --tip?"] },

        { ["UIDemo"], ["UIDemo: unexpected argument; Porthole takes only options (--help lists them)."] },
        { ["--tip", "one", "two"], ["two: unexpected argument; Porthole takes only options (--help lists them)."] },
        { ["--frames", "3", "4"], ["4: unexpected argument; Porthole takes only options (--help lists them)."] },
        { ["@args.txt"], ["@args.txt: unexpected argument; Porthole takes only options (--help lists them)."] },
    };

    /// <summary>
    /// Errors are compared as a whole sequence, so an extra line or another order fails too. In the
    /// row "--frame 3 --tpi x" just two lines are expected: the word after an unknown option is not
    /// reported as a stray argument.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mistakes))]
    public void Each_mistake_is_one_line_naming_it_and_nothing_is_taken_from_the_arguments(string[] args, string[] expected)
    {
        var parsed = AppCommandLine.Parse([.. args.Select(In)]);

        Assert.Equal(expected.Select(In), parsed.Errors);
        Assert.Null(parsed.Frames);
        Assert.Null(parsed.ScreenshotPath);
        // One mistake discards the good arguments as well: in the row "--set Window.Title=a --set
        // nothing" the first pair is valid, yet Sets must be empty.
        Assert.Empty(parsed.Sets);
        Assert.False(parsed.ShowHelp);
    }

    /// <summary>Arguments that are fine, and what the parse gives for them.</summary>
    public static TheoryData<string[], int?, string?, string[], string?> Accepted => new()
    {
        { [], null, null, [], null },
        { ["--frames", "1"], 1, null, [], null },
        { ["--frames=3"], 3, null, [], null },
        { ["--frames", "0012"], 12, null, [], null },
        { ["--screenshot", "{dir}/shot.png"], null, "{dir}/shot.png", [], null },
        { ["--screenshot", "{dir}/SHOT.PNG", "--frames", "2"], 2, "{dir}/SHOT.PNG", [], null },
        { ["--set", "Window.Title=", "--set", "Web.PageBaseAddress=https://x.test/?a=b", "--set", "Window.Title=two"], null, null, ["Window.Title=", "Web.PageBaseAddress=https://x.test/?a=b", "Window.Title=two"], null },
        { ["--tip", "@not-a-file"], null, null, [], "@not-a-file" },
    };

    /// <summary>
    /// Values come back unchanged apart from the number, where "0012" gives 12. Sets keeps its
    /// order and its duplicates, so Window.Title appears twice, and an empty value or a second '='
    /// in a pair is accepted.
    /// </summary>
    [Theory]
    [MemberData(nameof(Accepted))]
    public void Good_arguments_are_taken_as_written(string[] args, int? frames, string? screenshot, string[] sets, string? tip)
    {
        var parsed = AppCommandLine.Parse([.. args.Select(In)]);

        Assert.Empty(parsed.Errors);
        Assert.Equal(frames, parsed.Frames);
        // The null test is needed because In calls Replace on its argument and would throw for
        // rows without a screenshot.
        Assert.Equal(screenshot is null ? null : In(screenshot), parsed.ScreenshotPath);
        Assert.Equal(sets, parsed.Sets);
        Assert.Equal(tip, parsed.Tip);
    }

    [Fact]
    public void Help_is_asked_for_even_beside_a_mistake_and_lists_the_options()
    {
        // "--frames 0" alone is an error in the Mistakes table. With --help after it the error
        // list must be empty, so help wins even when the mistake comes first.
        var parsed = AppCommandLine.Parse(["--frames", "0", "--help"]);

        Assert.True(parsed.ShowHelp);
        Assert.Empty(parsed.Errors);
        using var help = new StringWriter();
        parsed.WriteHelp(help);
        Assert.Contains("--frames <N>", help.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Replaces each occurrence, which matters for the missing-folder message, where {dir} stands
    /// twice. Text without {dir} comes back unchanged.
    /// </summary>
    private string In(string text) => text.Replace("{dir}", _dir, StringComparison.Ordinal);
}

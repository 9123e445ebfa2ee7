using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Reflection;

namespace Porthole.Configuration;

/// <summary>
/// The app's command line, parsed: the run options, the settings sources it names, and the requests that are
/// answered without opening a window (help, version, the effective settings). Anything it does not know is an
/// error that names it.
/// </summary>
public sealed class AppCommandLine
{
    /// <summary>The name the help text gives the app.</summary>
    public const string AppName = "Porthole";

    private const string Description = """
        Porthole shows the app's web page in a desktop window, with native panels around it.

        Settings come from these sources, each later one winning: the settings file next to the app (or the one
        given with --settings), the user file $XDG_CONFIG_HOME/porthole/settings.json (else
        ~/.config/porthole/settings.json), environment variables PORTHOLE_Section__Key, and --set Section.Key=value.
        An unknown key or a value that cannot be used stops the app with exit code 2.
        """;

    private readonly ParseResult _result;

    private AppCommandLine(ParseResult result, IReadOnlyList<string> errors)
    {
        _result = result;
        Errors = errors;
    }

    /// <summary>What is wrong with the arguments, one line each; empty when they are fine.</summary>
    public IReadOnlyList<string> Errors { get; }

    /// <summary>Whether <c>--help</c> was given: print <see cref="WriteHelp"/> and quit.</summary>
    public bool ShowHelp { get; private init; }

    /// <summary>Whether <c>--version</c> was given: print <see cref="Version"/> and quit.</summary>
    public bool ShowVersion { get; private init; }

    /// <summary>Whether <c>--print-settings</c> was given: print the effective settings and quit.</summary>
    public bool PrintSettings { get; private init; }

    /// <summary><c>--frames N</c>: quit after N frames; null runs until the window closes.</summary>
    public int? Frames { get; private init; }

    /// <summary><c>--screenshot PATH.png</c>: write the last frame there before quitting.</summary>
    public string? ScreenshotPath { get; private init; }

    /// <summary><c>--settings FILE</c>: the settings file to read instead of the one next to the app.</summary>
    public string? SettingsFile { get; private init; }

    /// <summary>Every <c>--set Section.Key=value</c>, in order.</summary>
    public IReadOnlyList<string> Sets { get; private init; } = [];

    /// <summary><c>--open-panel NAME</c>: the panel template to open over the first panel.</summary>
    public string? OpenPanel { get; private init; }

    /// <summary><c>--tip TEXT</c>: a tip to show once the page is on screen.</summary>
    public string? Tip { get; private init; }

    /// <summary><c>--install-desktop-entry</c>: add the app to the desktop's applications menu, with its icon, and quit.</summary>
    public bool InstallDesktopEntry { get; private init; }

    /// <summary><c>--uninstall-desktop-entry</c>: remove what <c>--install-desktop-entry</c> added, and quit.</summary>
    public bool UninstallDesktopEntry { get; private init; }

    /// <summary>The app's version, as set for the build (without the source revision).</summary>
    public static string Version
    {
        get
        {
            var informational = typeof(AppCommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? typeof(AppCommandLine).Assembly.GetName().Version?.ToString(3)
                ?? "0.0.0";
            var plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 ? informational[..plus] : informational;
        }
    }

    /// <summary>Parses <paramref name="args"/>; see <see cref="Errors"/> for what was wrong.</summary>
    public static AppCommandLine Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var frames = new Option<int?>("--frames")
        {
            Description = "Quit after N frames at the frame rate (a whole number, 1 or more); such a run never rests.",
            HelpName = "N",
            CustomParser = static result =>
            {
                var text = result.Tokens[0].Value;
                if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1)
                {
                    return n;
                }

                result.AddError($"--frames needs a whole number of frames, 1 or more, got '{text}'.");
                return null;
            },
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame to PATH.png before quitting.", HelpName = "PATH.png" };
        screenshot.Validators.Add(static result =>
        {
            var path = result.Tokens[0].Value;
            if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                result.AddError($"--screenshot writes a PNG: the path must end in .png, got '{path}'.");
            }
            else if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder && !Directory.Exists(folder))
            {
                result.AddError($"--screenshot {path}: there is no folder {folder} to write it in.");
            }
        });
        var settings = new Option<string?>("--settings") { Description = "Read the settings from FILE instead of the file next to the app.", HelpName = "FILE" };
        var set = new Option<string[]>("--set")
        {
            Description = "Override one setting (repeat for more); --print-settings lists the keys.",
            HelpName = "Section.Key=value",
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = false,
        };
        set.Validators.Add(static result =>
        {
            foreach (var token in result.Tokens)
            {
                var eq = token.Value.IndexOf('=', StringComparison.Ordinal);
                if (eq <= 0 || token.Value[..eq].Trim().Length == 0)
                {
                    result.AddError($"--set needs Section.Key=value, got '{token.Value}'.");
                }
            }
        });
        var openPanel = new Option<string?>("--open-panel") { Description = "Open the panel template NAME over the first panel (try UIDemo).", HelpName = "NAME" };
        var tip = new Option<string?>("--tip") { Description = "Show TEXT as a tip once the page is on screen.", HelpName = "TEXT" };
        var printSettings = new Option<bool>("--print-settings")
        {
            Description = "Print every setting with its value and its source as JSON, and quit.",
            Arity = ArgumentArity.Zero,
        };
        var version = new Option<bool>("--version") { Description = "Print the version and quit.", Arity = ArgumentArity.Zero };
        var install = new Option<bool>("--install-desktop-entry")
        {
            Description = "Add the app to the desktop's applications menu (a desktop entry and its icons under $XDG_DATA_HOME), and quit.",
            Arity = ArgumentArity.Zero,
        };
        var uninstall = new Option<bool>("--uninstall-desktop-entry")
        {
            Description = "Remove the desktop entry and icons that --install-desktop-entry added, and quit.",
            Arity = ArgumentArity.Zero,
        };

        var command = new Command(AppName, Description) { frames, screenshot, settings, set, openPanel, tip, printSettings, version, install, uninstall, new HelpOption() };
        // Arguments are taken as written: no "@file" expansion, so a tip or a path may start with "@".
        var result = command.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        var showHelp = result.Action is HelpAction;
        var errors = showHelp ? [] : ErrorsOf(result, command);
        if (errors.Count > 0 || showHelp)
        {
            return new AppCommandLine(result, errors) { ShowHelp = showHelp };
        }

        return new AppCommandLine(result, errors)
        {
            ShowVersion = result.GetValue(version),
            PrintSettings = result.GetValue(printSettings),
            Frames = result.GetValue(frames),
            ScreenshotPath = result.GetValue(screenshot),
            SettingsFile = result.GetValue(settings),
            Sets = result.GetValue(set) ?? [],
            OpenPanel = result.GetValue(openPanel),
            Tip = result.GetValue(tip),
            InstallDesktopEntry = result.GetValue(install),
            UninstallDesktopEntry = result.GetValue(uninstall),
        };
    }

    /// <summary>Writes the help text: what the app is, its settings sources, and every option with its meaning.</summary>
    public void WriteHelp(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var help = ShowHelp ? _result : _result.RootCommandResult.Command.Parse(["--help"]);
        help.Invoke(new InvocationConfiguration { Output = output, Error = output });
    }

    private static List<string> ErrorsOf(ParseResult result, Command command)
    {
        var errors = new List<string>();
        // Hints come from the long names only: "-x" is not a near miss of "-h".
        var names = command.Options.Select(o => o.Name).ToList();
        var unknownOptions = result.UnmatchedTokens.Where(t => t.StartsWith('-')).ToList();
        foreach (var token in unknownOptions)
        {
            // "--frames=3" style tokens are compared by their option part.
            var name = token.Split('=', ':')[0];
            errors.Add(NearestName.Find(name, names) is { } near
                ? $"{token}: unknown option; did you mean {near}?"
                : $"{token}: unknown option (--help lists the options).");
        }

        if (unknownOptions.Count == 0)
        {
            // A word after an unknown option is most likely its value; alone, it is an argument the app does not take.
            errors.AddRange(result.UnmatchedTokens.Select(t => $"{t}: unexpected argument; {AppName} takes only options (--help lists them)."));
        }

        foreach (var error in result.Errors)
        {
            if (error.SymbolResult is OptionResult option)
            {
                errors.Add(option.Tokens.Count == 0 && option.Option.Arity.MinimumNumberOfValues > 0
                    ? $"{option.Option.Name} needs a value: {option.Option.Name} {option.Option.HelpName}."
                    : error.Message);
            }
            else if (error.SymbolResult is not CommandResult)
            {
                errors.Add(error.Message);
            }
        }

        return [.. errors.Distinct(StringComparer.Ordinal)];
    }
}

/*
 * Starts the built app as a child process through AppWithoutDisplay and judges it by its exit
 * code, standard output and standard error; one test also runs the repository's wrapper script
 * under bash. xUnit makes a new instance of the class for each test case, so each table row gets
 * its own empty home and its own temporary folder, and Dispose removes both afterwards. A test
 * that needs settings writes the files first and then calls Run, because the app looks for them as
 * it starts. Runs within one test share the home, which lets a later run find what an earlier one
 * left there.
 */
using System.Reflection;
using System.Text.Json;
using Xunit;

namespace Porthole.Desktop.Tests;

/// <summary>
/// The app's command line and settings as a new user meets them, run as the real app with no display: what
/// it answers and quits on, and every mistake it stops on with exit code 2 and a line that names it.
/// </summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Its UserFile path lies under the home that Run hands to the child as XDG_CONFIG_HOME, so
    /// writing that file is enough for the app to find it without any argument.
    /// </summary>
    private readonly AppWithoutDisplay _app = new();
    /// <summary>
    /// Holds the files a test passes by name with --settings. It is separate from the app's home,
    /// so the app learns of them only through the argument.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("porthole-cli-").FullName;

    /// <summary>
    /// Finds the repository by walking up from the folder the tests run in until a folder holds
    /// Porthole.slnx, so the result depends neither on the current directory nor on how deep the
    /// build output lies. Renaming or moving the solution file breaks it.
    /// </summary>
    private static string RepositoryRoot()
    {
        // Parent is null at the root of the file system, which ends the walk.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Porthole.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The tests run outside the repository.");
    }

    /// <summary>
    /// Runs after each test case, passed or failed. Both folders are deleted with all their
    /// contents, so nothing a test writes there can reach the next case.
    /// </summary>
    public void Dispose()
    {
        _app.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// One mistake each: the arguments, an optional settings file (passed with --settings) and user file, the
    /// environment, and the error line expected; {file} and {userFile} stand for the two files' paths.
    /// </summary>
    public static TheoryData<string, string[], string?, string?, string[], string> Mistakes => new()
    {
        { "unknown option", ["--frame", "3"], null, null, [], "porthole: --frame: unknown option; did you mean --frames?" },
        { "unknown option, nothing near", ["--fullscreen"], null, null, [], "porthole: --fullscreen: unknown option (--help lists the options)." },
        { "stray argument", ["UIDemo"], null, null, [], "porthole: UIDemo: unexpected argument; Porthole takes only options (--help lists them)." },
        { "option without its value", ["--settings"], null, null, [], "porthole: --settings needs a value: --settings FILE." },
        { "frames not a count", ["--frames", "0"], null, null, [], "porthole: --frames needs a whole number of frames, 1 or more, got '0'." },
        { "screenshot not a PNG", ["--screenshot", "shot.jpg"], null, null, [], "porthole: --screenshot writes a PNG: the path must end in .png, got 'shot.jpg'." },
        { "set without a value", ["--set", "Window.Title"], null, null, [], "porthole: --set needs Section.Key=value, got 'Window.Title'." },

        { "unknown key on the command line", ["--set", "Window.Titel=X"], null, null, [], "porthole: Window.Titel (--set): unknown setting; did you mean Window.Title?" },
        { "unknown key in the environment", [], null, null, ["PORTHOLE_Windw__Title=X"], "porthole: Windw.Title (environment variable PORTHOLE_Windw__Title): unknown setting; did you mean Window.Title?" },
        { "unknown key in the settings file", [], "{\n  \"Window\": {\n    \"Title\": \"x\",\n    \"Widht\": 800\n  }\n}", null, [], "porthole: Window.Widht ({file}, line 4): unknown setting; did you mean Window.Width?" },
        { "unknown key in the user file", [], null, "{ \"Consent\": {\n  \"AgrementLinkId\": \"a\" } }", [], "porthole: Consent.AgrementLinkId (user file {userFile}, line 2): unknown setting; did you mean Consent.AgreementLinkId?" },
        { "known key in the wrong section", ["--set", "Startup.Title=X"], null, null, [], "porthole: Startup.Title (--set): unknown setting; did you mean Window.Title?" },
        { "unknown key, nothing near", ["--set", "Sound.Volume=3"], null, null, [], "porthole: Sound.Volume (--set): unknown setting (--print-settings lists every setting)" },

        { "placeholder beyond the values", ["--set", "Host.ReportFormat=Report {0} = {2}"], null, null, [], "porthole: Host.ReportFormat (--set): 'Report {0} = {2}' uses {2}, but this text has 2 values, {0} to {1}." },
        { "malformed format text", ["--set", "Advertising.NoCloseButtonWarning=Panel {0 has no close button"], null, null, [], "porthole: Advertising.NoCloseButtonWarning (--set): 'Panel {0 has no close button' is not a valid format text (" },
        { "format unfit for its value", ["--set", "Storage.OpenedLineFormat=waited {0:Q} ms"], null, null, [], "porthole: Storage.OpenedLineFormat (--set): 'waited {0:Q} ms' does not format its values" },
        { "no number format", ["--set", "Format.Decimal=X"], null, null, [], "porthole: Format.Decimal (--set): 'X' is not a number format (such as C2, N0 or 0.#)." },
        { "no date format", ["--set", "Extends.DateFormat=Q"], null, null, [], "porthole: Extends.DateFormat (--set): 'Q' is not a date format (such as yyyy-MM-dd or d)." },

        { "width of zero", ["--set", "Window.Width=0"], null, null, [], "porthole: Window.Width (--set): must be a whole number from 320 to 7680, got 0." },
        { "negative width", ["--set", "Window.Width=-5"], null, null, [], "porthole: Window.Width (--set): must be a whole number from 320 to 7680, got -5." },
        { "width beyond any screen", ["--set", "Window.Width=100000"], null, null, [], "porthole: Window.Width (--set): must be a whole number from 320 to 7680, got 100000." },
        { "a display scale beyond any screen", ["--set", "Window.Scale=9"], null, null, [], "porthole: Window.Scale (--set): 9 is no display scale: 0 takes the desktop's, else 0.5 to 4" },
        { "height too small", [], null, null, ["PORTHOLE_Window__Height=100"], "porthole: Window.Height (environment variable PORTHOLE_Window__Height): must be a whole number from 240 to 4320, got 100." },
        { "width not a number", ["--set", "Window.Width=wide"], null, null, [], "porthole: Window.Width (--set): must be a whole number from 320 to 7680, got 'wide'." },
        { "culture nobody knows", ["--set", "Startup.Culture=!!garbage"], null, null, [], "porthole: Startup.Culture (--set): must name a culture this system knows, such as en-US or de-DE, got '!!garbage'." },
        { "list given as one text in a file", [], "{ \"Web\": { \"ReportKeys\": \"name,value,detail\" } }", null, [], "porthole: Web.ReportKeys ({file}, line 1): must be a list of texts, such as [\"a\", \"b\"], got \"name,value,detail\"." },
        { "list given as a number", [], "{ \"Startup\": {\n  \"StartScenes\": 5 } }", null, [], "porthole: Startup.StartScenes ({file}, line 2): must be a list of texts, such as [\"a\", \"b\"], got 5." },
        { "empty password", [], null, null, ["PORTHOLE_Storage__Password="], "porthole: Storage.Password (environment variable PORTHOLE_Storage__Password): must not be empty." },
        { "empty save file name", ["--set", "Storage.FileName="], null, null, [], "porthole: Storage.FileName (--set): must be a file name, not empty." },
        { "save file name with a folder", ["--set", "Storage.FileName=../porthole.save"], null, null, [], "porthole: Storage.FileName (--set): must be a file name without '/' or '\\', got '../porthole.save'." },
        { "page address of a local file", ["--set", "Web.PageBaseAddress=file:///etc/passwd"], null, null, [], "porthole: Web.PageBaseAddress (--set): must be an http or https address (such as https://example.com/page?channel=), or empty for the bundled page, got 'file:///etc/passwd'." },
        { "page address that is a script", [], "{ \"Web\": {\n  \"PageBaseAddress\": \"javascript:alert(1)//\" } }", null, [], "porthole: Web.PageBaseAddress ({file}, line 2): must be an http or https address (such as https://example.com/page?channel=), or empty for the bundled page, got 'javascript:alert(1)//'." },
        { "page address that is no address", [], null, null, ["PORTHOLE_Web__PageBaseAddress=::::"], "porthole: Web.PageBaseAddress (environment variable PORTHOLE_Web__PageBaseAddress): must be an http or https address (such as https://example.com/page?channel=), or empty for the bundled page, got '::::'." },
        { "record file bound too small", ["--set", "Host.RecordFileMaxBytes=1000"], null, null, [], "porthole: Host.RecordFileMaxBytes (--set): must be a whole number from 65536 to 2147483647, got 1000." },
        { "record files kept below none", ["--set", "Host.RecordFilesKept=-1"], null, null, [], "porthole: Host.RecordFilesKept (--set): must be a whole number from 0 to 100, got -1." },

        { "settings file that never ends", ["--settings", "/dev/zero"], null, null, [], "porthole: /dev/zero: the settings file is a character device, not a regular file." },
        { "settings file larger than 1 MB", [], "{ \"Window\": { \"Title\": \"" + new string('x', 1024 * 1024) + "\" } }", null, [], "porthole: {file}: the settings file is larger than 1 MB." },
        { "settings file that cannot be read", ["--settings", "/proc/self/mem"], null, null, [], "porthole: /proc/self/mem: the settings file cannot be read (" },
        { "settings file that is a folder", ["--settings", "/"], null, null, [], "porthole: /: a folder, not a settings file." },
        { "settings file that is missing", ["--settings", "/nonexistent/porthole.settings.json"], null, null, [], "porthole: /nonexistent/porthole.settings.json: no such settings file." },
        { "panel nobody has", ["--open-panel", "UINope"], null, null, [], "porthole: --open-panel UINope: there is no panel template of that name; the templates are UIAgreement, UIConfirm, UIDemo, UILoad," },
        { "malformed user file", [], null, "{\n  \"Window\": {\n    \"Title\": \n}", [], "porthole: user file {userFile}, line 4: the settings file is not valid JSON (" },
    };

    /// <summary>
    /// Runs once per row of the table. The first value of a row only labels the failure message. A
    /// row with settings text has it written to a file and passed with --settings, a row with user
    /// text has it written where the app looks by itself, and null leaves that file out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_stops_the_app_before_its_window_with_exit_code_2_and_a_line_naming_it(
        string mistake, string[] args, string? settingsFile, string? userFile, string[] environment, string expected)
    {
        // Built even when the row has no settings text, because the expected line is filled in
        // with it below. The file itself exists only if the next step writes it.
        var file = Path.Combine(_dir, "porthole.settings.json");
        if (settingsFile is not null)
        {
            File.WriteAllText(file, settingsFile);
            // Added after the row's own arguments: a row with none ends up as --settings followed
            // by the path.
            args = [.. args, "--settings", file];
        }

        if (userFile is not null)
        {
            // The home starts out empty, so the config/porthole folders have to be made before the
            // file can be written.
            Directory.CreateDirectory(Path.GetDirectoryName(_app.UserFile)!);
            File.WriteAllText(_app.UserFile, userFile);
        }

        // Each variable is cut at its first '=': "PORTHOLE_Window__Height=100" becomes the name
        // PORTHOLE_Window__Height and the value 100, and any later '=' stays in the value. An
        // entry without '=' makes the range negative and throws, so every row has to include one.
        var (exitCode, output, errors) = _app.Run(args, environment.Select(e => KeyValuePair.Create(e[..e.IndexOf('=', StringComparison.Ordinal)], e[(e.IndexOf('=', StringComparison.Ordinal) + 1)..])));

        // Both streams go into the message, since the exit code alone would not tell which row
        // failed or why.
        Assert.True(exitCode == 2, $"{mistake}: exit {exitCode}\n{output}{errors}");
        // Looks for the expected text inside the errors instead of comparing the whole, because
        // some rows give only the start of a line, such as those ending in "(" where further
        // detail follows. The placeholders are replaced here because both paths differ from case
        // to case.
        Assert.Contains(expected.Replace("{file}", file, StringComparison.Ordinal).Replace("{userFile}", _app.UserFile, StringComparison.Ordinal), errors, StringComparison.Ordinal);
        // The complaint has to go to standard error alone, so that a caller who reads standard
        // output never takes an error for a result.
        Assert.Empty(output);
    }

    /// <summary>
    /// Covers both ways a settings file reaches the app: named by --settings, or found in the
    /// user's config folder. If the app did block on the FIFO, Run would kill it after 30 seconds
    /// and throw, so the test fails instead of hanging.
    /// </summary>
    [Theory]
    [InlineData("--settings file")]
    [InlineData("user file")]
    public void A_fifo_given_as_a_settings_file_stops_the_app_at_once_with_exit_code_2(string which)
    {
        // Read the usual way, a FIFO holds the start up until something writes to it: for good.
        var fifo = which == "user file" ? _app.UserFile : Path.Combine(_dir, "settings.fifo");
        // Needed for the user file, whose folders do not exist yet; for the other case the folder
        // is already there and the call does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(fifo)!);
        Porthole.TestSupport.NonRegularFiles.MakeFifo(fifo);
        // The user file needs no argument, as the app finds it through XDG_CONFIG_HOME.
        string[] args = which == "user file" ? [] : ["--settings", fifo];

        var (exitCode, output, errors) = _app.Run(args);

        Assert.True(exitCode == 2, $"exit {exitCode}\n{output}{errors}");
        var name = which == "user file" ? $"user file {fifo}" : fifo;
        // Compares the whole of standard error, unlike the table test, so a second message or a
        // stack trace fails too.
        Assert.Equal($"porthole: {name}: the settings file is a FIFO (named pipe), not a regular file.", errors.Trim());
        Assert.Empty(output);
    }

    [Fact]
    public void Help_lists_every_option_with_its_meaning_and_opens_no_window()
    {
        var (exitCode, output, errors) = _app.Run(["--help"]);

        Assert.True(exitCode == 0, output + errors);
        foreach (var option in new[] { "--frames <N>", "--screenshot <PATH.png>", "--settings <FILE>", "--set <Section.Key=value>", "--open-panel <NAME>", "--tip <TEXT>", "--print-settings", "--install-desktop-entry", "--uninstall-desktop-entry", "--version", "--help" })
        {
            // The option must open its line after some indentation, optionally behind the short
            // forms "-?, -h, ", and be followed by white space and some text, its meaning. Escape
            // keeps characters such as the dot in PATH.png literal.
            Assert.Matches($@"(?m)^\s+(-\?, -h, )?{System.Text.RegularExpressions.Regex.Escape(option)}\s+\S", output);
        }

        Assert.Contains("$XDG_CONFIG_HOME/porthole/settings.json", output, StringComparison.Ordinal);
        Assert.Empty(errors);
    }

    [Fact]
    public void The_wrapper_scripts_help_lists_every_command_and_every_option_of_the_app()
    {
        var script = Path.Combine(RepositoryRoot(), "porthole");
        // The script is passed to bash as an argument, so it need not be marked executable.
        var start = new System.Diagnostics.ProcessStartInfo("bash", [script, "--help"]) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = System.Diagnostics.Process.Start(start)!;
        var help = process.StandardOutput.ReadToEnd();
        // The exit code is read only once the wait has succeeded, because asking a running process
        // for it throws.
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(20)) && process.ExitCode == 0, help + process.StandardError.ReadToEnd());

        // Every command the script's case statement takes, and every option the app's own help names.
        var commands = System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(script), @"(?m)^  ([a-z|]+)\)$").SelectMany(m => m.Groups[1].Value.Split('|'));
        // A label with alternatives, such as "a|b)", was split at the bar, so each of its names is
        // checked by itself.
        foreach (var command in commands)
        {
            // The \b keeps a longer word that merely begins with the command's name from counting
            // as its entry.
            Assert.Matches($@"(?m)^  {command}\b", help);
        }

        var (_, appHelp, _) = _app.Run(["--help"]);
        var options = System.Text.RegularExpressions.Regex.Matches(appHelp, @"--[a-z][a-z-]+").Select(m => m.Value).Distinct().ToList();
        // Proves that the pattern found options at all: with an empty list the loop below would
        // check nothing and pass.
        Assert.Contains("--open-panel", options);
        foreach (var option in options)
        {
            Assert.Contains(option, help, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Installs and removes within one home, so the second run meets exactly the files of the
    /// first. Run points XDG_DATA_HOME at the home's data folder, which keeps the entry and icons
    /// out of the menus of whoever runs the tests.
    /// </summary>
    [Fact]
    public void The_desktop_entry_is_installed_valid_with_its_icons_and_removed_again()
    {
        var (exitCode, output, errors) = _app.Run(["--install-desktop-entry"]);
        Assert.True(exitCode == 0, output + errors);

        var data = Path.Combine(_app.Home, "data");
        var entry = Path.Combine(data, "applications", "porthole.desktop");
        var text = File.ReadAllText(entry);
        // The line breaks on both sides make this match a whole line, not a part of a longer one.
        Assert.Contains("\nIcon=porthole\n", text, StringComparison.Ordinal);
        Assert.Contains("\nStartupWMClass=Porthole\n", text, StringComparison.Ordinal);
        var exec = System.Text.RegularExpressions.Regex.Match(text, "(?m)^Exec=(.*)$").Groups[1].Value;
        // Takes the command up to its first space and strips the quotes, which leaves the
        // program's path without its arguments.
        Assert.True(File.Exists(exec.Split(' ')[0].Trim('"')), $"Exec={exec} names no program");
        foreach (var icon in new[] { "256x256/apps/porthole.png", "48x48/apps/porthole.png", "scalable/apps/porthole.svg" })
        {
            // A missing icon fails here as well, since Length throws when the file does not exist.
            Assert.True(new FileInfo(Path.Combine(data, "icons", "hicolor", icon)).Length > 0, icon);
        }

        // The validator is optional: on a system without it only the checks above apply.
        if (File.Exists("/usr/bin/desktop-file-validate"))
        {
            using var validate = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("desktop-file-validate", [entry]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            var problems = validate.StandardOutput.ReadToEnd() + validate.StandardError.ReadToEnd();
            validate.WaitForExit();
            // Anything the validator prints counts as a failure, even a warning that leaves its
            // exit code at 0.
            Assert.True(validate.ExitCode == 0 && problems.Length == 0, problems);
        }

        (exitCode, output, errors) = _app.Run(["--uninstall-desktop-entry"]);
        Assert.True(exitCode == 0, output + errors);
        // The menus' own cache of the folder (update-desktop-database's) is theirs to keep.
        var left = Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories).Where(f => Path.GetFileName(f) != "mimeinfo.cache").ToList();
        // Only files are counted, so empty folders may remain after the removal.
        Assert.True(left.Count == 0, string.Join('\n', left));
    }

    /// <summary>
    /// Takes the expected version from the test assembly and drops what follows a '+', so 1.2.3+abc
    /// is compared as 1.2.3.
    /// </summary>
    [Fact]
    public void Version_prints_the_build_version()
    {
        // The tests are built with the same version as the app.
        var version = typeof(CommandLineTests).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion.Split('+')[0];

        var (exitCode, output, errors) = _app.Run(["--version"]);

        Assert.True(exitCode == 0, output + errors);
        Assert.Equal(version, output.Trim());
        // Three numbers and nothing more: a version with a suffix such as 1.2.3-beta fails here.
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
    }

    /// <summary>
    /// Sets the same keys in several sources to pin down which one wins: the command line over the
    /// environment, that over the user file, that over the --settings file, and the default last.
    /// Title is given in all four places, and each other key leaves out the stronger sources to
    /// show the next one winning.
    /// </summary>
    [Fact]
    public void Print_settings_shows_every_key_with_the_source_that_won_and_never_the_password()
    {
        var file = Path.Combine(_dir, "porthole.settings.json");
        File.WriteAllText(file, """{ "Window": { "Title": "file", "Width": 800, "Height": 600 }, "Startup": { "FirstScene": "Launch" } }""");
        Directory.CreateDirectory(Path.GetDirectoryName(_app.UserFile)!);
        File.WriteAllText(_app.UserFile, """{ "Window": { "Title": "user file", "Width": 1024 } }""");

        var (exitCode, output, errors) = _app.Run(
            ["--settings", file, "--set", "Window.Title=command line", "--print-settings"],
            [KeyValuePair.Create("PORTHOLE_Window__Title", "environment"), KeyValuePair.Create("PORTHOLE_Window__Height", "700"), KeyValuePair.Create("PORTHOLE_Storage__Password", "hunter2-secret")]);

        Assert.True(exitCode == 0, output + errors);
        Assert.DoesNotContain("hunter2-secret", output, StringComparison.Ordinal);
        // Parsing also proves that standard output holds one JSON document and nothing else, so
        // other programs can read it.
        using var json = JsonDocument.Parse(output);
        Assert.Equal(file, json.RootElement.GetProperty("file").GetString());
        Assert.Equal(_app.UserFile, json.RootElement.GetProperty("userFile").GetString());
        var settings = json.RootElement.GetProperty("settings");
        // The settings are listed flat, under names such as "Window.Title", each with its value
        // and source. Numbers and texts both print without quotes, so a width reads "1024 from
        // user file". A key that is not listed throws.
        string Shown(string key) => $"{settings.GetProperty(key).GetProperty("value")} from {settings.GetProperty(key).GetProperty("source").GetString()}";
        Assert.Equal("command line from command line", Shown("Window.Title"));
        // The --settings file says 800 and the user file 1024, so the user file wins.
        Assert.Equal("1024 from user file", Shown("Window.Width"));
        // The environment's 700 beats the 600 of the --settings file.
        Assert.Equal("700 from environment", Shown("Window.Height"));
        Assert.Equal("Launch from file", Shown("Startup.FirstScene"));
        Assert.Equal("en-US from default", Shown("Startup.Culture"));
        // The password's place is taken by "(set)", which still tells that it was given and from
        // where.
        Assert.Equal("(set) from environment", Shown("Storage.Password"));
        Assert.Equal(["launch", "main"], settings.GetProperty("Startup.StartScenes").GetProperty("value").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("default", settings.GetProperty("Startup.StartScenes").GetProperty("source").GetString());
        // A bound far above the few keys set here, so a listing of only the changed settings
        // fails, while adding a setting does not break the test.
        Assert.True(settings.EnumerateObject().Count() > 100, "every known key is listed");
    }
}

/*
 * Exercises Settings from loading to reading: the order of the sources, malformed files, value
 * kinds, lists, the user file's path, unknown keys and secrets. Tests that need a file write it to
 * a temporary folder made for that test and removed by Dispose. Broken files and --set arguments
 * without a pair fail in Load, whereas a value of the wrong kind fails only when a getter asks for
 * it. The getters also make keys known, so they run before RejectUnknownKeys.
 */
using Porthole.Configuration;
using Xunit;

namespace Porthole.Configuration.Tests;

public sealed class SettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("porthole-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The name is fixed, so a second call in one test overwrites the first file. The
    /// malformed-file test looks for this name in the error.
    /// </summary>
    private string WriteFile(string json)
    {
        var path = Path.Combine(_dir, "porthole.settings.json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void A_missing_file_means_defaults()
    {
        var settings = Settings.Load(Path.Combine(_dir, "absent.json"), null, null);

        Assert.Equal("fallback", settings.GetString("Window.Title", "fallback"));
        Assert.Equal(640, settings.GetInt("Window.Width", 640));
    }

    [Fact]
    public void Command_line_beats_environment_beats_file()
    {
        var path = WriteFile("""
            {
              // comments are allowed
              "Window": { "Title": "from file", "Width": 800, "Height": 600 },
              "Startup": { "StartScenes": ["launch", "main"] }
            }
            """);
        // Two underscores separate section from key, and case does not matter:
        // PORTHOLE_window__width sets Window.Width.
        var environment = new Dictionary<string, string>
        {
            ["PORTHOLE_Window__Title"] = "from environment",
            ["PORTHOLE_window__width"] = "1024",
            ["UNRELATED"] = "x",
        };

        // Title is in all three sources, Width in the file and the environment, and Height only in
        // the file, so each level is seen to win once. The unrelated "--frames 3" must not disturb
        // Load.
        var settings = Settings.Load(path, environment, ["--frames", "3", "--set", "Window.Title=from args"]);

        Assert.Equal("from args", settings.GetString("Window.Title", "default"));
        Assert.Equal(1024, settings.GetInt("Window.Width", 0));
        Assert.Equal(600, settings.GetInt("Window.Height", 0));
        Assert.Equal(["launch", "main"], settings.GetStringList("Startup.StartScenes", []));
    }

    [Theory]
    [InlineData("{\n  \"Window\": {\n    \"Title\": \"x\"\n    \"Width\": 3\n  }\n}", 4)]
    [InlineData("{\n\n\n  \"Window\": ", 4)]
    [InlineData("[1, 2]", 1)]
    [InlineData("{ \"Window\": { } }\n\n{ }", 3)]
    public void A_malformed_file_is_an_error_naming_the_file_and_line(string json, int line)
    {
        var path = WriteFile(json);

        var error = Assert.Throws<SettingsException>(() => Settings.Load(path, null, null));

        Assert.Contains("porthole.settings.json", error.Message, StringComparison.Ordinal);
        Assert.Contains($"line {line}", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_value_of_the_wrong_kind_is_an_error_naming_the_key_and_where_it_came_from()
    {
        var settings = Settings.Load(null, new Dictionary<string, string> { ["PORTHOLE_Window__Width"] = "wide" }, null);

        var error = Assert.Throws<SettingsException>(() => settings.GetInt("Window.Width", 0));

        Assert.Contains("Window.Width", error.Message, StringComparison.Ordinal);
        Assert.Contains("PORTHOLE_Window__Width", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Plain text is split at commas and trimmed, so "a, b ,c" gives three items. A JSON array
    /// keeps a comma inside an item, so "a,b" stays whole.
    /// </summary>
    [Theory]
    [InlineData("a, b ,c", new[] { "a", "b", "c" })]
    [InlineData("[\"a,b\", \"c\"]", new[] { "a,b", "c" })]
    public void Lists_are_read_from_arrays_or_comma_separated_text(string text, string[] expected)
    {
        var settings = new Settings();
        settings.Set("List", text);

        Assert.Equal(expected, settings.GetStringList("List", []));
    }

    [Fact]
    public void A_settings_file_may_start_with_a_byte_order_mark()
    {
        var path = Path.Combine(_dir, "bom.json");
        // Written as bytes because File.WriteAllText adds no byte order mark by default. The first
        // three bytes are the UTF-8 mark.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{ \"Window\": { \"Title\": \"x\" } }"u8]);

        Assert.Equal("x", Settings.Load(path, null, null).GetString("Window.Title", "default"));
    }

    /// <summary>
    /// A relative XDG_CONFIG_HOME is passed over as if unset, and HOME is used with .config added.
    /// With neither variable the result is null.
    /// </summary>
    [Theory]
    [InlineData("/x/config", "/home/u", "/x/config/porthole/settings.json")]
    [InlineData("relative/config", "/home/u", "/home/u/.config/porthole/settings.json")]
    [InlineData(null, "/home/u", "/home/u/.config/porthole/settings.json")]
    [InlineData(null, null, null)]
    public void The_user_file_is_under_XDG_CONFIG_HOME_else_under_HOME(string? configHome, string? home, string? expected)
    {
        var environment = new Dictionary<string, string>();
        if (configHome is not null)
        {
            environment["XDG_CONFIG_HOME"] = configHome;
        }

        if (home is not null)
        {
            environment["HOME"] = home;
        }

        Assert.Equal(expected, Settings.UserFileIn(environment));
    }

    [Fact]
    public void Every_unknown_key_of_every_source_is_reported_at_once_and_known_ones_are_not()
    {
        var path = WriteFile("{\n  \"Window\": { \"Title\": \"x\", \"Titel\": \"y\" }\n}");
        var settings = Settings.Load(new SettingsSources
        {
            File = path,
            Environment = new Dictionary<string, string> { ["PORTHOLE_Window__Hieght"] = "600", ["PORTHOLE_window__title"] = "z", ["PORTHOLE_BENCH"] = "not a setting" },
            Overrides = ["Window.Title=w", "Widow.Width=800"],
        });
        // These reads make the three keys known, and the hints are drawn from them: Window.Width
        // is set in no source, yet it is what "Widow.Width" is matched to. PORTHOLE_BENCH has no
        // double underscore and is not reported.
        settings.GetString("Window.Title", "default");
        settings.GetInt("Window.Width", 1);
        settings.GetInt("Window.Height", 1);

        var error = Assert.Throws<SettingsException>(settings.RejectUnknownKeys);

        // Lines come in source order: file, environment, command line.
        Assert.Equal(
            [
                $"Window.Titel ({path}, line 2): unknown setting; did you mean Window.Title?",
                "Window.Hieght (environment variable PORTHOLE_Window__Hieght): unknown setting; did you mean Window.Height?",
                "Widow.Width (--set): unknown setting; did you mean Window.Width?",
            ],
            error.Message.Split('\n'));
    }

    [Theory]
    [InlineData(null, "(default)")]
    [InlineData("hunter2-secret", "(set)")]
    public void A_secret_is_printed_only_as_set_or_default(string? password, string shown)
    {
        var settings = Settings.Load(new SettingsSources { Overrides = password is null ? [] : [$"Storage.Password={password}"] });

        // Must run before the printout: with no override, this call is the only place that names
        // the key. Its default must not be printed either, hence the check for "built-in" below.
        Assert.Equal(password ?? "built-in", settings.GetSecret("Storage.Password", "built-in"));

        var printed = settings.ToJson();
        Assert.Contains($"\"value\": \"{shown}\"", printed, StringComparison.Ordinal);
        Assert.DoesNotContain("hunter2-secret", printed, StringComparison.Ordinal);
        Assert.DoesNotContain("built-in", printed, StringComparison.Ordinal);
    }

    [Fact]
    public void Set_without_a_key_value_pair_is_refused()
    {
        // The pair is refused by Load itself, before any setting is read.
        Assert.Throws<SettingsException>(() => Settings.Load(null, null, ["--set", "novalue"]));
    }
}

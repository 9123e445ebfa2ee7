/*
 * Exercises how settings are gathered from a JSON file, environment variables and command-line
 * arguments, and how they are read back with a typed getter and a fallback. Settings.Load takes
 * the three sources in that order, and a null stands for a source that is not there. Each test
 * works in its own temporary folder, which Dispose deletes. Bad input must surface as a
 * SettingsException that tells the user where to look.
 */
using Porthole.Configuration;
using Xunit;

namespace Porthole.Framework.Tests;

public sealed class SettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("porthole-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string WriteFile(string json)
    {
        var path = Path.Combine(_dir, "porthole.settings.json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void A_missing_file_means_defaults()
    {
        // The path is given but nothing exists there, which must not throw: each getter then
        // returns the fallback passed to it.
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
        // The prefix is dropped, a double underscore stands for the dot, and case does not matter,
        // so PORTHOLE_window__width sets Window.Width. Title is in all three sources, Width in two
        // and Height only in the file, so each lookup below shows a different winner.
        var environment = new Dictionary<string, string>
        {
            ["PORTHOLE_Window__Title"] = "from environment",
            ["PORTHOLE_window__width"] = "1024",
            ["UNRELATED"] = "x",
        };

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
        // Loading accepts the text "wide"; the error comes only when GetInt asks for a number, and
        // must still name the variable it came from.
        var settings = Settings.Load(null, new Dictionary<string, string> { ["PORTHOLE_Window__Width"] = "wide" }, null);

        var error = Assert.Throws<SettingsException>(() => settings.GetInt("Window.Width", 0));

        Assert.Contains("Window.Width", error.Message, StringComparison.Ordinal);
        Assert.Contains("PORTHOLE_Window__Width", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("a, b ,c", new[] { "a", "b", "c" })]
    [InlineData("[\"a,b\", \"c\"]", new[] { "a,b", "c" })]
    public void Lists_are_read_from_arrays_or_comma_separated_text(string text, string[] expected)
    {
        // Plain text is split at commas and trimmed, while the JSON array form lets an item hold a
        // comma: "a,b" stays one item.
        var settings = new Settings();
        settings.Set("List", text);

        Assert.Equal(expected, settings.GetStringList("List", []));
    }

    [Fact]
    public void Set_without_a_key_value_pair_is_refused()
    {
        Assert.Throws<SettingsException>(() => Settings.Load(null, null, ["--set", "novalue"]));
    }
}

/*
 * Checks which source wins for a setting and what Settings.ToJson prints about it, with secrets
 * masked. Most tests go through the Load helper, which writes app.json and user.json into a
 * temporary folder only when given their text, but hands both paths to Settings.Load either way,
 * so a null text means a path with no file behind it. A setting is then read through a getter,
 * which supplies its default and its kind, and only after that is the printout made and parsed.
 */
using System.Text.Json;
using Porthole.Configuration;
using Xunit;

namespace Porthole.Configuration.Tests;

/// <summary>
/// The per-user settings file between the app's file and the environment, and the printout of the effective
/// settings: the files looked for, each value's source, and secrets shown only as set or default.
/// </summary>
public sealed class PrintedSettingsTests : IDisposable
{
    /// <summary>
    /// A constant, because the attribute arguments below are built from it. The text is
    /// distinctive, so finding it in a printout or message can only mean the secret leaked.
    /// </summary>
    private const string Secret = "hunter2-secret";

    private readonly string _dir = Directory.CreateTempSubdirectory("porthole-printed-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Where Window.Title is given (file, user file, environment, --set; "-" for nowhere, "null" for a JSON null in
    /// the user file), and the value and source the printout shows.
    /// </summary>
    [Theory]
    [InlineData("-", "-", "-", "-", "built-in", "default")]
    [InlineData("app", "-", "-", "-", "app", "file")]
    [InlineData("-", "mine", "-", "-", "mine", "user file")]
    [InlineData("app", "mine", "-", "-", "mine", "user file")]
    [InlineData("app", "null", "-", "-", "app", "file")]
    [InlineData("-", "null", "-", "-", "built-in", "default")]
    [InlineData("app", "mine", "env", "-", "env", "environment")]
    [InlineData("app", "mine", "env", "args", "args", "command line")]
    public void Each_value_is_printed_with_the_source_that_won(string file, string userFile, string environment, string set, string value, string source)
    {
        // Each "-" turns into an absent source: a null text for the files, an empty dictionary or
        // an empty array for the others.
        var settings = Load(Title(file), Title(userFile), environment == "-" ? [] : new() { ["PORTHOLE_Window__Title"] = environment }, set == "-" ? [] : [$"Window.Title={set}"]);

        // "built-in" stands in no source, so the rows that end in "default" can print it only
        // because this call supplied it. A JSON null in the user file counts as not given: with
        // "app" in the app's file the result is "app", and with no file it is "built-in".
        Assert.Equal(value, settings.GetString("Window.Title", "built-in"));

        using var printed = JsonDocument.Parse(settings.ToJson());
        // Both paths are printed even in rows where the file was not written, since the printout
        // names the files looked for.
        Assert.Equal(Path.Combine(_dir, "app.json"), printed.RootElement.GetProperty("file").GetString());
        Assert.Equal(Path.Combine(_dir, "user.json"), printed.RootElement.GetProperty("userFile").GetString());
        var title = printed.RootElement.GetProperty("settings").GetProperty("Window.Title");
        Assert.Equal(value, title.GetProperty("value").GetString());
        Assert.Equal(source, title.GetProperty("source").GetString());
    }

    [Fact]
    public void Without_files_the_printout_says_so_and_keeps_each_values_kind()
    {
        var settings = Settings.Load(new SettingsSources { Overrides = ["Window.Width=1024", "Window.Fullscreen=true", "Startup.StartScenes=a, b"] });
        // Overrides arrive as text, so the getter decides the printed kind: read by GetInt, "1024"
        // is printed as a number. The results are ignored because the calls are made only for the
        // printout.
        settings.GetInt("Window.Width", 1);
        settings.GetBool("Window.Fullscreen", false);
        // Given in no source, so the printout must show the 1.5 passed here, marked "default".
        settings.GetDouble("Window.Scale", 1.5);
        settings.GetStringList("Startup.StartScenes", []);

        using var printed = JsonDocument.Parse(settings.ToJson());
        Assert.Equal(JsonValueKind.Null, printed.RootElement.GetProperty("file").ValueKind);
        Assert.Equal(JsonValueKind.Null, printed.RootElement.GetProperty("userFile").ValueKind);
        var shown = printed.RootElement.GetProperty("settings");
        Assert.Equal(1024, shown.GetProperty("Window.Width").GetProperty("value").GetInt32());
        Assert.True(shown.GetProperty("Window.Fullscreen").GetProperty("value").GetBoolean());
        Assert.Equal(1.5, shown.GetProperty("Window.Scale").GetProperty("value").GetDouble());
        Assert.Equal("default", shown.GetProperty("Window.Scale").GetProperty("source").GetString());
        Assert.Equal(["a", "b"], shown.GetProperty("Startup.StartScenes").GetProperty("value").EnumerateArray().Select(e => e.GetString()));
    }

    /// <summary>A secret given in each source, as a text or as a JSON number, is printed only as "(set)".</summary>
    [Theory]
    [InlineData("file", "\"" + Secret + "\"")]
    [InlineData("user file", "\"" + Secret + "\"")]
    [InlineData("user file", "1234567")]
    [InlineData("environment", Secret)]
    [InlineData("command line", Secret)]
    public void A_secret_from_any_source_is_printed_only_as_set(string source, string given)
    {
        // The value goes in as raw JSON, so the file rows carry their own quotes and the number
        // row has none.
        var json = $"{{ \"Storage\": {{ \"Password\": {given} }} }}";
        var settings = Load(
            source == "file" ? json : null,
            source == "user file" ? json : null,
            source == "environment" ? new() { ["PORTHOLE_Storage__Password"] = given } : [],
            source == "command line" ? [$"Storage.Password={given}"] : []);

        // Trimming removes the quotes of the file rows, leaving the text the getter should return.
        // The JSON number 1234567 must come back as the text "1234567".
        Assert.Equal(given.Trim('"'), settings.GetSecret("Storage.Password", "built-in"));

        var printed = settings.ToJson();
        using var document = JsonDocument.Parse(printed);
        var password = document.RootElement.GetProperty("settings").GetProperty("Storage.Password");
        Assert.Equal("(set)", password.GetProperty("value").GetString());
        Assert.Equal(source, password.GetProperty("source").GetString());
        // Searches the whole printout, so the secret may not appear under another key either.
        Assert.DoesNotContain(given.Trim('"'), printed, StringComparison.Ordinal);
    }

    [Fact]
    public void A_secret_given_as_a_list_is_refused_without_showing_it()
    {
        var settings = Load(null, $"{{ \"Storage\": {{\n  \"Password\": [\"{Secret}\"] }} }}", [], []);

        var error = Assert.Throws<SettingsException>(() => settings.GetSecret("Storage.Password", "built-in"));

        Assert.StartsWith($"Storage.Password (user file {Path.Combine(_dir, "user.json")}, line 2): must be a text, not a list", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(Secret, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("malformed")]
    public void A_user_file_that_cannot_be_used_is_named_as_the_user_file(string problem)
    {
        // Both cases leave something at the path, because a path with nothing there is not an
        // error. One is a folder, which cannot be read as a file, and the other is JSON that stops
        // after a colon.
        var path = Path.Combine(_dir, "user.json");
        if (problem == "a folder")
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            File.WriteAllText(path, "{\n  \"Window\": ");
        }

        var error = Assert.Throws<SettingsException>(() => Settings.Load(new SettingsSources { UserFile = path }));

        Assert.StartsWith($"user file {path}", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// "-" gives no file at all, while "null" gives a file whose Title is a JSON null. Other words
    /// are inserted without escaping, so they must not contain quotes or backslashes.
    /// </summary>
    private static string? Title(string given) => given switch
    {
        "-" => null,
        "null" => "{ \"Window\": { \"Title\": null } }",
        _ => $"{{ \"Window\": {{ \"Title\": \"{given}\" }} }}",
    };

    /// <summary>
    /// A null text leaves its file unwritten, but its path is still passed on. Tests that need no
    /// path at all call Settings.Load directly.
    /// </summary>
    private Settings Load(string? file, string? userFile, Dictionary<string, string> environment, string[] overrides)
    {
        var filePath = Path.Combine(_dir, "app.json");
        var userPath = Path.Combine(_dir, "user.json");
        if (file is not null)
        {
            File.WriteAllText(filePath, file);
        }

        if (userFile is not null)
        {
            File.WriteAllText(userPath, userFile);
        }

        return Settings.Load(new SettingsSources { File = filePath, UserFile = userPath, Environment = environment, Overrides = overrides });
    }
}

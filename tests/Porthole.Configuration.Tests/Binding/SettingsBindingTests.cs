/*
 * Binds the nested Sample record to the section "Sample" of Settings loaded with no sources, with
 * environment variables or with --set pairs, then checks the values, the error texts, the known
 * keys and the printout. Sample's properties cover the supported types and the attributes that
 * rename, limit, check or hide a setting. Load accepts the raw text and Bind converts and checks
 * it, so bad values surface only at Bind. Binding also makes the keys known, which is why it
 * precedes RejectUnknownKeys and ToJson.
 */
using System.Text.Json;
using Porthole.Configuration;
using Porthole.Configuration.Binding;
using Xunit;

namespace Porthole.Configuration.Tests.Binding;

/// <summary>A settings record is filled from the layered sources by its properties, with its own defaults and checks.</summary>
public sealed class SettingsBindingTests
{
    /// <summary>
    /// Member names are part of the expected results: "fast" must give Fast whatever its case, and
    /// the error for "medium" lists "Slow or Fast". Renaming or adding a member changes that text.
    /// </summary>
    public enum Speed
    {
        Slow,
        Fast,
    }

    public sealed record Sample
    {
        public string Title { get; init; } = "Default title";

        /// <summary>
        /// The key becomes Sample.Size, not Sample.SizeInUnits, in sources, known keys and errors
        /// alike. The range includes its upper end in the message, "from 1 to 10", and 11 is
        /// refused.
        /// </summary>
        [SettingKey("Size")]
        [SettingRange(1, 10)]
        public int SizeInUnits { get; init; } = 5;

        public double Ratio { get; init; } = 0.5;

        public bool Enabled { get; init; } = true;

        /// <summary>
        /// Count and check fail separately: "a" has one value and breaks the count, while "a,b:"
        /// has the required two and is refused for 'b:'.
        /// </summary>
        [SettingCount(2)]
        [SettingCheck(typeof(SettingChecks), nameof(SettingChecks.UrlSchemes))]
        public IReadOnlyList<string> Schemes { get; init; } = ["a", "b"];

        public Speed Pace { get; init; } = Speed.Slow;

        /// <summary>
        /// The two arguments stand for the values {0} and {1}. A text may use them in another
        /// order, as "{1}: {0}" does, but {2} is refused because there are only 2.
        /// </summary>
        [FormatText("name", 1)]
        public string Line { get; init; } = "{0} = {1}";

        /// <summary>
        /// The check treats a single space as empty, so "Sample.Password= " is refused.
        /// </summary>
        [SecretSetting]
        [SettingCheck(typeof(SettingChecks), nameof(SettingChecks.NotEmpty))]
        public string Password { get; init; } = "built-in";

        [SettingCheck(typeof(Sample), nameof(NoSpaces))]
        public string Name { get; init; } = "sample";

        // Read-only and computed members are no settings.
        public string Shout => Title.ToUpperInvariant();

        /// <summary>
        /// A check returns null to accept the value, or the words that follow the key and source in
        /// the error: "two words" gives "Sample.Name (--set): must have no spaces". It is found by
        /// type and name, and may be private.
        /// </summary>
        private static string? NoSpaces(string value) => value.Contains(' ', StringComparison.Ordinal) ? "must have no spaces" : null;
    }

    public sealed record Unsupported
    {
        public DateTime When { get; init; }
    }

    [Fact]
    public void A_key_found_nowhere_keeps_the_records_default_and_every_property_is_known()
    {
        var settings = Settings.Load(null, null, null);

        var sample = settings.Bind<Sample>("Sample");

        // Compares member by member. Plain record equality would fail here, since Schemes is a
        // list compared by reference and each new Sample builds its own.
        Assert.Equivalent(new Sample(), sample, strict: true);
        // Keys appear in the order the properties are declared, so moving a property in Sample
        // means moving its key here. The computed Shout is absent.
        Assert.Equal(
            ["Sample.Title", "Sample.Size", "Sample.Ratio", "Sample.Enabled", "Sample.Schemes", "Sample.Pace", "Sample.Line", "Sample.Password", "Sample.Name"],
            settings.KnownKeys);
    }

    [Fact]
    public void Each_property_is_read_with_its_type_from_the_latest_source()
    {
        // Size is given twice, 3 in the environment and 7 as an override, and 7 must win. Title is
        // given only in the environment, so that value must survive.
        var settings = Settings.Load(new SettingsSources
        {
            Environment = new Dictionary<string, string> { ["PORTHOLE_Sample__Title"] = "From the environment", ["PORTHOLE_Sample__Size"] = "3" },
            Overrides = ["Sample.Size=7", "Sample.Ratio=1.25", "Sample.Enabled=false", "Sample.Schemes=x,y-z", "Sample.Pace=fast", "Sample.Line={1}: {0}", "Sample.Password=secret"],
        });

        var sample = settings.Bind<Sample>("Sample");

        Assert.Equal(("From the environment", 7, 1.25, false, Speed.Fast, "{1}: {0}", "secret"), (sample.Title, sample.SizeInUnits, sample.Ratio, sample.Enabled, sample.Pace, sample.Line, sample.Password));
        Assert.Equal(["x", "y-z"], sample.Schemes);
    }

    [Theory]
    // Each row: one bad value, and the start of the error, which names the key, its source and what is allowed.
    [InlineData("Sample.Size=11", "Sample.Size (--set): must be a whole number from 1 to 10, got 11")]
    [InlineData("Sample.Size=big", "Sample.Size (--set): must be a whole number from 1 to 10, got 'big'")]
    [InlineData("Sample.Ratio=half", "Sample.Ratio (--set): must be a number")]
    [InlineData("Sample.Enabled=yes", "Sample.Enabled (--set): must be true or false")]
    [InlineData("Sample.Schemes=a", "Sample.Schemes (--set): needs exactly 2 values, not 1")]
    [InlineData("Sample.Schemes=a,b:", "Sample.Schemes (--set): 'b:' is not a URL scheme")]
    [InlineData("Sample.Pace=medium", "Sample.Pace (--set): must be Slow or Fast, got 'medium'")]
    [InlineData("Sample.Line={2}", "Sample.Line (--set): '{2}' uses {2}, but this text has 2 values")]
    [InlineData("Sample.Password= ", "Sample.Password (--set): must not be empty")]
    [InlineData("Sample.Name=two words", "Sample.Name (--set): must have no spaces")]
    public void A_value_the_record_cannot_take_is_an_error_naming_the_key_its_source_and_what_is_allowed(string pair, string message)
    {
        // Load stands outside the Throws call, so a bad value has to pass it and fail only when
        // Bind knows the property's type.
        var settings = Settings.Load(null, null, ["--set", pair]);

        var error = Assert.Throws<SettingsException>(() => settings.Bind<Sample>("Sample"));

        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Keys_beside_the_records_properties_are_unknown_and_the_printout_hides_the_secret()
    {
        // Sise is close enough to Size for a hint. Shout is a real property of the record but
        // computed, so setting it counts as an unknown key.
        var settings = Settings.Load(null, null, ["--set", "Sample.Sise=3", "--set", "Sample.Password=hunter2", "--set", "Sample.Shout=LOUD"]);
        settings.Bind<Sample>("Sample");

        var error = Assert.Throws<SettingsException>(settings.RejectUnknownKeys);
        Assert.Equal(
            "Sample.Sise (--set): unknown setting; did you mean Sample.Size?\nSample.Shout (--set): unknown setting (--print-settings lists every setting)",
            error.Message);
        using var printout = JsonDocument.Parse(settings.ToJson());
        var password = printout.RootElement.GetProperty("settings").GetProperty("Sample.Password");
        Assert.Equal(("(set)", "command line"), (password.GetProperty("value").GetString(), password.GetProperty("source").GetString()));
        Assert.DoesNotContain("hunter2", settings.ToJson(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_record_with_a_property_no_setting_can_hold_is_a_programming_error()
    {
        // No source gives a value, so the exception can come only from the property's type. It is
        // not a SettingsException, which is the kind used for bad user input.
        var error = Assert.Throws<InvalidOperationException>(() => Settings.Load(null, null, null).Bind<Unsupported>("Odd"));
        Assert.Contains("Unsupported.When", error.Message, StringComparison.Ordinal);
    }
}

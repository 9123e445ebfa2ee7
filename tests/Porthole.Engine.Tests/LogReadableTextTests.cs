/*
 * Checks how the log renders text from outside: LogText.Readable spells out characters that could
 * break or reorder a line, LogText.Mask shortens a value, and Log.Conceal makes the log apply such
 * masking to later lines. The first two are tested directly, the last through a listener on a real
 * engine.
 */
using Porthole.Logging;

namespace Porthole.Engine.Tests;

/// <summary>Outside text in a log line reads as it was written, stays on its line, and a concealed value shows only masked.</summary>
public sealed class LogReadableTextTests
{
    public static TheoryData<string, string> Texts => new()
    {
        { "{\"name\":\"a\",\"detail\":\"say \\\"hi\\\"\"}", "{\"name\":\"a\",\"detail\":\"say \\\"hi\\\"\"}" },
        { "café ünï 日本 😀", "café ünï 日本 😀" },
        { "back\\slash", "back\\slash" },
        { "one\ntwo", "one\\ntwo" },
        { "one\r\n2026-12-30T00:00:00.000Z ERROR   forged", "one\\r\\n2026-12-30T00:00:00.000Z ERROR   forged" },
        { "tab\there", "tab\\there" },
        { "\u001b[2J\u0000\u007f\u0085", "\\u001B[2J\\u0000\\u007F\\u0085" },
        { "line\u2028para\u2029", "line\\u2028para\\u2029" },
        { "abc\u202Egnp.exe", "abc\\u202Egnp.exe" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Quotes_and_letters_stay_as_written_and_what_could_break_or_reorder_a_line_is_spelled_out(string text, string expected)
    {
        var readable = LogText.Readable(text);
        Assert.Equal(expected, readable);
        // IsControl does not cover U+2028, U+2029 or U+202E, so those rest on the exact comparison
        // above.
        Assert.DoesNotContain(readable, char.IsControl);
    }

    /// <summary>
    /// Nine characters still show a prefix, but at eight the prefix would be the whole value, so
    /// only the mark remains.
    /// </summary>
    [Theory]
    [InlineData("1b0e413a-1d3c-4a4c-b22f-1342b29f2fe7", "1b0e413a…")]
    [InlineData("123456789", "12345678…")]
    [InlineData("12345678", "…")]
    [InlineData("", "…")]
    public void A_masked_value_keeps_its_first_eight_characters(string value, string expected)
    {
        Assert.Equal(expected, LogText.Mask(value));
    }

    [Fact]
    public void A_concealed_value_shows_masked_on_every_channel_every_time_and_a_longer_one_holding_it_masks_whole()
    {
        var engine = new GameEngine(new ManualClock());
        var lines = new List<LogEntry>();
        engine.Log.AddListener(lines.Add);
        const string Id = "1b0e413a-1d3c-4a4c-b22f-1342b29f2fe7";
        engine.Log.Info($"before {Id}");
        // Only lines logged from here on are masked, so "before" keeps the full value.
        engine.Log.Conceal(Id);
        // Contains the first value, so it must be matched as a whole; masking the shorter one
        // first would leave "-suffix-longer" readable.
        engine.Log.Conceal(Id + "-suffix-longer");
        engine.Log.Conceal(string.Empty);
        engine.Log.Conceal(null);

        engine.Log.Info($"id {Id} and again {Id}");
        engine.Log.Bridge($"host Sdk.setAccount(\"{Id}\") -> void");
        engine.Log.Warning($"{Id}-suffix-longer");
        engine.Log.Error("nothing to hide");

        // Page text cut to its bound before the line is written may end inside the value: what is left of it goes too.
        engine.Log.Info($"page text {Id[..20]}… (40 more characters)");
        // Nine leading characters are masked as a remnant of the value, while eight stay as they
        // are, being no more than the mask itself shows.
        engine.Log.Info($"{Id[..9]} {Id[..8]}");

        Assert.Equal(
            [
                $"before {Id}",
                "id 1b0e413a… and again 1b0e413a…",
                "host Sdk.setAccount(\"1b0e413a…\") -> void",
                "1b0e413a…",
                "nothing to hide",
                "page text 1b0e413a…… (40 more characters)",
                "1b0e413a… 1b0e413a",
            ],
            lines.Select(l => l.Message));
    }
}

/*
 * Checks the text the advertising types produce and the way notices and commands travel. The
 * record tests call ToString and ToDictionary on AdvertisingInfo and compare keys, order and
 * number formats, because the two forms differ: JSON keeps nulls and culture-free numbers, the map
 * has empty texts and follows the current culture. The last two tests go through the inherited
 * Architecture, Send and Log: handlers are registered or the log level is set first, then a
 * command is sent and its effects are read at once.
 */
using System.Globalization;
using System.Text.Json;
using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using Xunit;

namespace Porthole.Advertising.Tests;

/// <summary>Ad kinds, the impression record's two text forms and the notice commands.</summary>
public sealed class VocabularyTests : AppHarness
{
    /// <summary>
    /// The value 7 has no named member, so the enum's own ToString falls back to its digits.
    /// </summary>
    [Theory]
    [InlineData(AdvertisingType.Interstitial, "Interstitial")]
    [InlineData(AdvertisingType.RewardedVideo, "RewardedVideo")]
    [InlineData(AdvertisingType.Banner, "Banner")]
    [InlineData((AdvertisingType)7, "7")]
    public void A_kind_reads_as_its_name_and_an_unknown_one_as_its_digits(AdvertisingType type, string text) =>
        Assert.Equal(text, type.ToString());

    [Fact]
    public void A_new_record_as_json_has_the_ten_keys_in_order_with_nulls_and_zeros()
    {
        // The whole string is compared, so moving a property, or writing 0 in place of 0.0 for the
        // revenue, fails here.
        Assert.Equal(
            """{"AdUnitIdentifier":null,"AdFormat":null,"NetworkName":null,"NetworkPlacement":null,"Placement":null,"CreativeIdentifier":null,"Revenue":0.0,"RevenuePrecision":null,"LatencyMillis":0,"DspName":null}""",
            new AdvertisingInfo().ToString());
    }

    /// <summary>
    /// Whole numbers gain ".0" (123 becomes 123.0), while values in exponent form stay without a
    /// point, as in 1E+21.
    /// </summary>
    [Theory]
    [InlineData(0.1, "0.1")]
    [InlineData(123d, "123.0")]
    [InlineData(-2d, "-2.0")]
    [InlineData(1e-5, "1E-05")]
    [InlineData(1e21, "1E+21")]
    [InlineData(0.30000000000000004, "0.30000000000000004")]
    public void Revenue_is_written_so_it_reads_back_the_same_with_a_point_or_an_exponent(double revenue, string json)
    {
        var text = new AdvertisingInfo { Revenue = revenue }.ToString();

        // The comma closes the number: without it, an expected 0.1 would also match a text
        // starting 0.12.
        Assert.Contains($"\"Revenue\":{json},", text, StringComparison.Ordinal);
        Assert.Equal(revenue, JsonDocument.Parse(text).RootElement.GetProperty("Revenue").GetDouble());
    }

    [Fact]
    public void Texts_are_escaped_and_an_unknown_revenue_still_gives_valid_json()
    {
        // NaN has no JSON number form, so null is expected. The largest long is beyond what a
        // double holds exactly, so reading it back shows its digits were kept.
        var info = new AdvertisingInfo { AdUnitIdentifier = "a\"b\\c\nd", NetworkName = "Réseau", Revenue = double.NaN, LatencyMillis = long.MaxValue };

        var root = JsonDocument.Parse(info.ToString()).RootElement;

        Assert.Equal("a\"b\\c\nd", root.GetProperty("AdUnitIdentifier").GetString());
        Assert.Equal("Réseau", root.GetProperty("NetworkName").GetString());
        Assert.Equal(JsonValueKind.Null, root.GetProperty("Revenue").ValueKind);
        Assert.Equal(long.MaxValue, root.GetProperty("LatencyMillis").GetInt64());
    }

    [Fact]
    public void The_map_of_a_new_record_has_ten_entries_in_order_with_empty_texts_and_zeros()
    {
        var map = new AdvertisingInfo().ToDictionary();

        Assert.Equal(
            ["AdUnitIdentifier", "AdFormat", "NetworkName", "NetworkPlacement", "Placement", "CreativeIdentifier", "Revenue", "RevenuePrecision", "LatencyMillis", "DspName"],
            map.Keys);
        // Ten entries less the two numeric ones leave eight texts, each empty where the JSON form
        // has null.
        Assert.Equal(8, map.Values.Count(v => v.Length == 0));
        Assert.Equal("0", map["Revenue"]);
        Assert.Equal("0", map["LatencyMillis"]);
    }

    [Fact]
    public void The_map_writes_numbers_in_the_current_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German uses a decimal comma, which makes 1.5 read "1,5", yet 1234 must gain no group
            // separator. The finally block restores the culture even when an assertion fails.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var map = new AdvertisingInfo { Revenue = 1.5, LatencyMillis = 1234, Placement = "home" }.ToDictionary();

            Assert.Equal("1,5", map["Revenue"]);
            Assert.Equal("1234", map["LatencyMillis"]);
            Assert.Equal("home", map["Placement"]);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_notice_reaches_every_handler_in_registration_order_before_the_send_returns()
    {
        // One list collects from all three handlers, so it shows their order too. Click has no
        // handler here and must add nothing, and asserting without any wait shows the sends are
        // synchronous.
        var seen = new List<string>();
        Architecture.RegisterEvent<Close>(e => seen.Add($"first {e.type}"));
        Architecture.RegisterEvent<Close>(e => seen.Add($"second {e.type}"));
        Architecture.RegisterEvent<LoadFail>(e => seen.Add($"fail {e.error}"));

        Send(new Close { type = AdvertisingType.Banner });
        Send(new LoadFail { type = AdvertisingType.Banner, error = "offline" });
        Send(new Click { type = AdvertisingType.Banner });

        Assert.Equal(["first Banner", "second Banner", "fail offline"], seen);
    }

    [Fact]
    public void The_command_log_line_carries_the_kind_and_the_fields_but_no_callbacks()
    {
        // Command lines are written at info level, so the level has to admit them before the send.
        Porthole.Framework.FrameworkLog.Level = Porthole.Framework.FrameworkLogLevel.Info;
        Send(new Request { type = AdvertisingType.Banner, placement = "shop", onClose = () => { } });

        var line = Assert.Single(Log, l => l.Message.Contains(typeof(Request).FullName!, StringComparison.Ordinal)).Message;
        // The kind appears as its number, 2 for Banner, and the onClose delegate is left out
        // although it is set.
        Assert.EndsWith("""{"type":2,"placement":"shop"}""", line, StringComparison.Ordinal);
    }
}

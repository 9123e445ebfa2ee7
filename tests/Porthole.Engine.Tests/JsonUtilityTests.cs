/*
 * Checks the JSON that JsonUtility.ToJson makes from plain objects, comparing exact text where
 * field order and number format matter and parsing it back with JsonDocument where only the
 * structure does. The nested public types are the inputs, and their field initialisers supply
 * values that the expected strings repeat, so a changed default or a reordered field needs the
 * matching string changed too. Saved mixes fields that are written with members that are left out,
 * and Derived extends it to cover inherited fields.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Porthole.Engine.Tests;

public sealed class JsonUtilityTests
{
    public enum Mode
    {
        Off,
        Slow,
        /// <summary>
        /// The gap makes the written number, 7, differ from the member's position, 2, so writing
        /// the position instead would fail the test.
        /// </summary>
        Fast = 7,
    }

    public sealed class Inner
    {
        public int Id;
        public string? Label;
    }

    public class Saved
    {
        public int Count = 3;
        public float Ratio = 1.5f;
        public double Precise = -0.125;
        public string? Name;
        public string Quote = "say \"hi\"";
        public bool Flag = true;
        public Mode Mode = Mode.Fast;
        public Inner Inner = new() { Id = 1, Label = "one" };
        public Inner? Missing;
        public int[] Numbers = [1, 2];
        /// <summary>
        /// The item leaves Label null, so the expected text also shows a null string becoming ""
        /// inside a list element.
        /// </summary>
        public List<Inner> Items = [new() { Id = 2 }];
        public List<float> Floats = [0.25f, 1000.5f];

        // Everything below is left out.
        public Action? Callback = () => { };
        public object Anything = 5;
        public Dictionary<string, int> Table = new() { ["a"] = 1 };
        [JsonIgnore] public int Ignored = 9;
        public static readonly int Shared = 11;
        private readonly int _secret = 42;

        /// <summary>
        /// A field-like event keeps its handlers in a private backing field, which must stay out of
        /// the text just as _secret does.
        /// </summary>
        public event Action? Changed;

        public int Property { get; set; } = 8;

        public int Secret => _secret;

        public void Raise() => Changed?.Invoke();
    }

    public sealed class Node
    {
        public string Name = "n";
        public Node? Next;
    }

    [Fact]
    public void Writes_public_instance_fields_only_with_invariant_numbers_whatever_the_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        // German formatting writes 1.5 as 1,5, which would break the JSON, so any
        // culture-dependent conversion shows up here. The finally block puts the old culture back
        // for whatever runs next on this thread.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var json = JsonUtility.ToJson(new Saved());

            // Field order is declaration order; a null string is written as "", a null object as null,
            // enums as their numbers, and floats with a '.' even where the culture writes ','.
            Assert.Equal(
                "{\"Count\":3,\"Ratio\":1.5,\"Precise\":-0.125,\"Name\":\"\",\"Quote\":\"say \\u0022hi\\u0022\",\"Flag\":true,\"Mode\":7,"
                + "\"Inner\":{\"Id\":1,\"Label\":\"one\"},\"Missing\":null,\"Numbers\":[1,2],\"Items\":[{\"Id\":2,\"Label\":\"\"}],"
                + "\"Floats\":[0.25,1000.5]}",
                json);
            using var parsed = JsonDocument.Parse(json);
            Assert.Equal(-0.125, parsed.RootElement.GetProperty("Precise").GetDouble());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Flags]
    public enum Permissions : ulong
    {
        None = 0,
        Low = 1,
        /// <summary>
        /// The top bit of a ulong: a conversion through a signed long would turn it negative.
        /// </summary>
        High = 1UL << 63,
    }

    public sealed class FlagsHolder
    {
        public Permissions Granted = Permissions.Low | Permissions.High;
        /// <summary>
        /// A negative value next to the huge unsigned one, so neither a purely signed nor a purely
        /// unsigned conversion passes for both fields.
        /// </summary>
        public sbyte Small = -5;
    }

    [Fact]
    public void Enums_are_written_as_numbers_over_the_whole_range_of_their_underlying_type() =>
        // 2^63 + 1 = 9223372036854775809, past what a signed 64-bit number holds.
        Assert.Equal("{\"Granted\":9223372036854775809,\"Small\":-5}", JsonUtility.ToJson(new FlagsHolder()));

    [Fact]
    public void Fields_of_a_base_class_are_written_too()
    {
        var json = JsonUtility.ToJson(new Derived { Extra = 4 });

        using var parsed = JsonDocument.Parse(json);
        Assert.Equal(4, parsed.RootElement.GetProperty("Extra").GetInt32());
        Assert.Equal(3, parsed.RootElement.GetProperty("Count").GetInt32());
        // Extra and Count come from two levels of the hierarchy, while the inherited Property
        // stays out because it is not a field.
        Assert.False(parsed.RootElement.TryGetProperty("Property", out _));
    }

    [Fact]
    public void A_self_referencing_object_ends_at_the_depth_cap()
    {
        var node = new Node();
        node.Next = node;

        var json = JsonUtility.ToJson(node);

        using var parsed = JsonDocument.Parse(json);
        var levels = 0;
        var current = parsed.RootElement;
        // Each nested Next is an object until the cap, where null is written instead and ends the
        // loop. GetProperty throws if Next is absent, so a level that dropped the field would fail
        // too.
        while (current.ValueKind == JsonValueKind.Object)
        {
            levels++;
            current = current.GetProperty("Next");
        }

        Assert.Equal(JsonValueKind.Null, current.ValueKind);
        // The top object plus MaxDepth nested ones.
        Assert.Equal(JsonUtility.MaxDepth + 1, levels);
    }

    [Fact]
    public void Pretty_printing_keeps_the_same_values_and_null_gives_empty_text()
    {
        var compact = JsonUtility.ToJson(new Inner { Id = 5, Label = "x" });
        var pretty = JsonUtility.ToJson(new Inner { Id = 5, Label = "x" }, prettyPrint: true);

        Assert.Contains('\n', pretty);
        // Removing all whitespace gives back the compact text only because neither the names nor
        // the value "x" contain any.
        Assert.Equal(compact, string.Concat(pretty.Where(c => !char.IsWhiteSpace(c))));
        // A null root gives no text at all, unlike a null object field, which is written as null.
        Assert.Equal("", JsonUtility.ToJson(null));
    }

    /// <summary>
    /// JSON has no literal for NaN or infinity, so those are expected as quoted strings, while
    /// 1E+20 is a valid number as it stands. 0.1f must keep its short float form; widened to double
    /// it would read 0.10000000149011612.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, "\"NaN\"")]
    [InlineData(float.PositiveInfinity, "\"Infinity\"")]
    [InlineData(1e20f, "1E+20")]
    [InlineData(0.1f, "0.1")]
    public void Floats_are_written_as_valid_json(float value, string expected)
    {
        var json = JsonUtility.ToJson(new FloatHolder { Value = value });

        Assert.Equal($$"""{"Value":{{expected}}}""", json);
        using var _ = JsonDocument.Parse(json);
    }

    public sealed class Derived : Saved
    {
        public int Extra;
    }

    public sealed class FloatHolder
    {
        public float Value;
    }
}

using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace AppModule.Advertising;

/// <summary>One ad impression: where it came from and what it earned.</summary>
public sealed class AdvertisingInfo
{
    private static readonly JsonWriterOptions _writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = false };

    /// <summary>The ad unit the impression belongs to.</summary>
    public string? AdUnitIdentifier { get; set; }

    /// <summary>The ad format as the network names it.</summary>
    public string? AdFormat { get; set; }

    /// <summary>The network that served the ad.</summary>
    public string? NetworkName { get; set; }

    /// <summary>The placement on the network's side.</summary>
    public string? NetworkPlacement { get; set; }

    /// <summary>The app's placement.</summary>
    public string? Placement { get; set; }

    /// <summary>The creative shown.</summary>
    public string? CreativeIdentifier { get; set; }

    /// <summary>What the impression earned.</summary>
    public double Revenue { get; set; }

    /// <summary>How exact <see cref="Revenue"/> is, as the network words it.</summary>
    public string? RevenuePrecision { get; set; }

    /// <summary>Milliseconds the ad took to load.</summary>
    public long LatencyMillis { get; set; }

    /// <summary>The demand source behind the network, if any.</summary>
    public string? DspName { get; set; }

    /// <summary>The record as one compact JSON object, keys in declaration order; absent texts are null.</summary>
    public override string ToString()
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, _writerOptions))
        {
            writer.WriteStartObject();
            writer.WriteString(nameof(AdUnitIdentifier), AdUnitIdentifier);
            writer.WriteString(nameof(AdFormat), AdFormat);
            writer.WriteString(nameof(NetworkName), NetworkName);
            writer.WriteString(nameof(NetworkPlacement), NetworkPlacement);
            writer.WriteString(nameof(Placement), Placement);
            writer.WriteString(nameof(CreativeIdentifier), CreativeIdentifier);
            writer.WritePropertyName(nameof(Revenue));
            if (double.IsFinite(Revenue))
            {
                writer.WriteRawValue(RevenueText(Revenue));
            }
            else
            {
                // JSON has no NaN or infinity; an unknown revenue is written as null rather than as broken JSON.
                writer.WriteNullValue();
            }

            writer.WriteString(nameof(RevenuePrecision), RevenuePrecision);
            writer.WriteNumber(nameof(LatencyMillis), LatencyMillis);
            writer.WriteString(nameof(DspName), DspName);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>A new map from each property name to its value's text (current culture for numbers, empty for absent texts).</summary>
    public Dictionary<string, string> ToDictionary()
    {
        var culture = CultureInfo.CurrentCulture;
        return new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [nameof(AdUnitIdentifier)] = AdUnitIdentifier ?? string.Empty,
            [nameof(AdFormat)] = AdFormat ?? string.Empty,
            [nameof(NetworkName)] = NetworkName ?? string.Empty,
            [nameof(NetworkPlacement)] = NetworkPlacement ?? string.Empty,
            [nameof(Placement)] = Placement ?? string.Empty,
            [nameof(CreativeIdentifier)] = CreativeIdentifier ?? string.Empty,
            [nameof(Revenue)] = Revenue.ToString(culture),
            [nameof(RevenuePrecision)] = RevenuePrecision ?? string.Empty,
            [nameof(LatencyMillis)] = LatencyMillis.ToString(culture),
            [nameof(DspName)] = DspName ?? string.Empty,
        };
    }

    /// <summary>The shortest text that reads back to <paramref name="value"/>, always with a point or an exponent.</summary>
    private static string RevenueText(double value)
    {
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.AsSpan().IndexOfAny('.', 'E', 'e') >= 0 ? text : text + ".0";
    }
}

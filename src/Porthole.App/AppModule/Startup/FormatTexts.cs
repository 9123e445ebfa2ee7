using Porthole.Configuration;

namespace AppModule.Startup;

/// <summary>The formats and texts of the display formatters.</summary>
public sealed class FormatTexts
{
    /// <summary>Format of money amounts (a .NET numeric format).</summary>
    public string DecimalFormat { get; init; } = "C2";

    /// <summary>Text replaced in money amounts when asked (empty replaces nothing).</summary>
    public string CentsReplace { get; init; } = ".00";

    /// <summary>Text put in its place.</summary>
    public string CentsReplacement { get; init; } = string.Empty;

    /// <summary>Format of whole amounts.</summary>
    public string IntegerFormat { get; init; } = "C0";

    /// <summary>Format of abbreviated numbers.</summary>
    public string ShortNumberFormat { get; init; } = "0.#";

    /// <summary>Suffix of thousands.</summary>
    public string ThousandsSuffix { get; init; } = "K";

    /// <summary>Suffix of millions.</summary>
    public string MillionsSuffix { get; init; } = "M";

    /// <summary>Suffix of billions.</summary>
    public string BillionsSuffix { get; init; } = "B";

    /// <summary>Text after the first character of a masked two-character text.</summary>
    public string TwoCharacterMask { get; init; } = "*";

    /// <summary>Prefix of audio asset names.</summary>
    public string AudioPrefix { get; init; } = "Audio/";

    /// <summary>Reads the texts from <paramref name="settings"/> (section "Format"), defaulting every missing key.</summary>
    public static FormatTexts FromSettings(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var d = new FormatTexts();
        return new FormatTexts
        {
            DecimalFormat = settings.GetString("Format.Decimal", d.DecimalFormat, SettingChecks.NumberFormat(1234.5m)),
            CentsReplace = settings.GetString("Format.CentsReplace", d.CentsReplace),
            CentsReplacement = settings.GetString("Format.CentsReplacement", d.CentsReplacement),
            IntegerFormat = settings.GetString("Format.Integer", d.IntegerFormat, SettingChecks.NumberFormat(1234)),
            ShortNumberFormat = settings.GetString("Format.ShortNumber", d.ShortNumberFormat, SettingChecks.NumberFormat(1.5f)),
            ThousandsSuffix = settings.GetString("Format.Thousands", d.ThousandsSuffix),
            MillionsSuffix = settings.GetString("Format.Millions", d.MillionsSuffix),
            BillionsSuffix = settings.GetString("Format.Billions", d.BillionsSuffix),
            TwoCharacterMask = settings.GetString("Format.TwoCharacterMask", d.TwoCharacterMask),
            AudioPrefix = settings.GetString("Format.AudioPrefix", d.AudioPrefix),
        };
    }
}

using Porthole.Configuration;
using Porthole.Configuration.Binding;

namespace AppModule.Extends;

/// <summary>The formats and texts of the display formatters.</summary>
public sealed record FormatSettings
{
    /// <summary>Format of money amounts (a .NET numeric format).</summary>
    [SettingKey("Decimal")]
    [SettingCheck(typeof(FormatSettings), nameof(MoneyFormat))]
    public string DecimalFormat { get; init; } = "C2";

    /// <summary>Text replaced in money amounts when asked (empty replaces nothing).</summary>
    public string CentsReplace { get; init; } = ".00";

    /// <summary>Text put in its place.</summary>
    public string CentsReplacement { get; init; } = string.Empty;

    /// <summary>Format of whole amounts.</summary>
    [SettingKey("Integer")]
    [SettingCheck(typeof(FormatSettings), nameof(WholeFormat))]
    public string IntegerFormat { get; init; } = "C0";

    /// <summary>Format of abbreviated numbers.</summary>
    [SettingKey("ShortNumber")]
    [SettingCheck(typeof(FormatSettings), nameof(AbbreviatedFormat))]
    public string ShortNumberFormat { get; init; } = "0.#";

    /// <summary>Suffix of thousands.</summary>
    [SettingKey("Thousands")]
    public string ThousandsSuffix { get; init; } = "K";

    /// <summary>Suffix of millions.</summary>
    [SettingKey("Millions")]
    public string MillionsSuffix { get; init; } = "M";

    /// <summary>Suffix of billions.</summary>
    [SettingKey("Billions")]
    public string BillionsSuffix { get; init; } = "B";

    /// <summary>Text after the first character of a masked two-character text.</summary>
    public string TwoCharacterMask { get; init; } = "*";

    /// <summary>Prefix of audio asset names.</summary>
    public string AudioPrefix { get; init; } = "Audio/";

    private static string? MoneyFormat(string format) => SettingChecks.NumberFormat(1234.5m)(format);

    private static string? WholeFormat(string format) => SettingChecks.NumberFormat(1234)(format);

    private static string? AbbreviatedFormat(string format) => SettingChecks.NumberFormat(1.5f)(format);
}

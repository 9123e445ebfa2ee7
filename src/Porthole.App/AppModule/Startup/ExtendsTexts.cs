using Porthole.Configuration;

namespace AppModule.Startup;

/// <summary>The texts of the engine helpers: relative time, the greyed look, hierarchy paths and messages.</summary>
public sealed class ExtendsTexts
{
    /// <summary>Unit text of moments under a minute ago.</summary>
    public string JustNowText { get; init; } = "just now";

    /// <summary>Unit text for minutes.</summary>
    public string MinutesText { get; init; } = "minutes";

    /// <summary>Unit text for hours.</summary>
    public string HoursText { get; init; } = "hours";

    /// <summary>Unit text for days.</summary>
    public string DaysText { get; init; } = "days";

    /// <summary>The qualifier shared by the counting buckets.</summary>
    public string QualifierText { get; init; } = "ago";

    /// <summary>Date format of moments a week or more ago.</summary>
    public string DateFormat { get; init; } = "yyyy-MM-dd";

    /// <summary>Shader of the greyed look.</summary>
    public string GreyShaderName { get; init; } = "UI/Greyscale";

    /// <summary>Float property of the greyed look's shader.</summary>
    public string GreyPropertyName { get; init; } = "_GreyAmount";

    /// <summary>Text a hierarchy path starts with.</summary>
    public string HierarchyPathSeed { get; init; } = string.Empty;

    /// <summary>Text after each name of a hierarchy path.</summary>
    public string HierarchyPathSeparator { get; init; } = "/";

    /// <summary>Text replaced in hierarchy paths (empty replaces nothing).</summary>
    public string HierarchyPathReplace { get; init; } = "(Clone)";

    /// <summary>Text put in its place.</summary>
    public string HierarchyPathReplacement { get; init; } = string.Empty;

    /// <summary>Message when two enum values of different types are combined; {0} and {1} are the type names.</summary>
    public string EnumMismatchMessage { get; init; } = "Enum types differ: {0} and {1}.";

    /// <summary>Message when a required component is missing; {0} is the object name, {1} the component type.</summary>
    public string MissingComponentFormat { get; init; } = "'{0}' has no {1} component.";

    /// <summary>Prefix of the log entry written when an object is cloned.</summary>
    public string CloneLogPrefix { get; init; } = "Cloned:";

    /// <summary>Host class of the maps handed to the host.</summary>
    public string HostMapClass { get; init; } = "porthole.host.HostMap";

    /// <summary>The host map's two-argument method that stores one entry.</summary>
    public string HostMapPutMethod { get; init; } = "put";

    /// <summary>Signature of <see cref="HostMapPutMethod"/>, as a JNI descriptor.</summary>
    public string HostMapPutSignature { get; init; } = "(Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;";

    /// <summary>Reads the texts from <paramref name="settings"/> (section "Extends"), defaulting every missing key.</summary>
    public static ExtendsTexts FromSettings(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var d = new ExtendsTexts();
        return new ExtendsTexts
        {
            JustNowText = settings.GetString("Extends.JustNow", d.JustNowText),
            MinutesText = settings.GetString("Extends.Minutes", d.MinutesText),
            HoursText = settings.GetString("Extends.Hours", d.HoursText),
            DaysText = settings.GetString("Extends.Days", d.DaysText),
            QualifierText = settings.GetString("Extends.Qualifier", d.QualifierText),
            DateFormat = settings.GetString("Extends.DateFormat", d.DateFormat, SettingChecks.DateFormat),
            GreyShaderName = settings.GetString("Extends.GreyShader", d.GreyShaderName),
            GreyPropertyName = settings.GetString("Extends.GreyProperty", d.GreyPropertyName),
            HierarchyPathSeed = settings.GetString("Extends.PathSeed", d.HierarchyPathSeed),
            HierarchyPathSeparator = settings.GetString("Extends.PathSeparator", d.HierarchyPathSeparator),
            HierarchyPathReplace = settings.GetString("Extends.PathReplace", d.HierarchyPathReplace),
            HierarchyPathReplacement = settings.GetString("Extends.PathReplacement", d.HierarchyPathReplacement),
            EnumMismatchMessage = settings.GetString("Extends.EnumMismatch", d.EnumMismatchMessage, SettingChecks.FormatText("TypeA", "TypeB")),
            MissingComponentFormat = settings.GetString("Extends.MissingComponent", d.MissingComponentFormat, SettingChecks.FormatText("object", "Component")),
            CloneLogPrefix = settings.GetString("Extends.ClonePrefix", d.CloneLogPrefix),
            HostMapClass = settings.GetString("Extends.HostMapClass", d.HostMapClass),
            HostMapPutMethod = settings.GetString("Extends.HostMapPutMethod", d.HostMapPutMethod),
            HostMapPutSignature = settings.GetString("Extends.HostMapPutSignature", d.HostMapPutSignature),
        };
    }
}

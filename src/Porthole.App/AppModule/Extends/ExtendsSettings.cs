using Porthole.Configuration;
using Porthole.Configuration.Binding;

namespace AppModule.Extends;

/// <summary>The texts of the engine helpers: relative time, the greyed look, hierarchy paths and messages.</summary>
public sealed record ExtendsSettings
{
    /// <summary>Unit text of moments under a minute ago.</summary>
    [SettingKey("JustNow")]
    public string JustNowText { get; init; } = "just now";

    /// <summary>Unit text for minutes.</summary>
    [SettingKey("Minutes")]
    public string MinutesText { get; init; } = "minutes";

    /// <summary>Unit text for hours.</summary>
    [SettingKey("Hours")]
    public string HoursText { get; init; } = "hours";

    /// <summary>Unit text for days.</summary>
    [SettingKey("Days")]
    public string DaysText { get; init; } = "days";

    /// <summary>The qualifier shared by the counting buckets.</summary>
    [SettingKey("Qualifier")]
    public string QualifierText { get; init; } = "ago";

    /// <summary>Date format of moments a week or more ago.</summary>
    [SettingCheck(typeof(SettingChecks), nameof(SettingChecks.DateFormat))]
    public string DateFormat { get; init; } = "yyyy-MM-dd";

    /// <summary>Shader of the greyed look.</summary>
    [SettingKey("GreyShader")]
    public string GreyShaderName { get; init; } = "UI/Greyscale";

    /// <summary>Float property of the greyed look's shader.</summary>
    [SettingKey("GreyProperty")]
    public string GreyPropertyName { get; init; } = "_GreyAmount";

    /// <summary>Text a hierarchy path starts with.</summary>
    [SettingKey("PathSeed")]
    public string HierarchyPathSeed { get; init; } = string.Empty;

    /// <summary>Text after each name of a hierarchy path.</summary>
    [SettingKey("PathSeparator")]
    public string HierarchyPathSeparator { get; init; } = "/";

    /// <summary>Text replaced in hierarchy paths (empty replaces nothing).</summary>
    [SettingKey("PathReplace")]
    public string HierarchyPathReplace { get; init; } = "(Clone)";

    /// <summary>Text put in its place.</summary>
    [SettingKey("PathReplacement")]
    public string HierarchyPathReplacement { get; init; } = string.Empty;

    /// <summary>Message when two enum values of different types are combined; {0} and {1} are the type names.</summary>
    [SettingKey("EnumMismatch")]
    [FormatText("TypeA", "TypeB")]
    public string EnumMismatchMessage { get; init; } = "Enum types differ: {0} and {1}.";

    /// <summary>Message when a required component is missing; {0} is the object name, {1} the component type.</summary>
    [SettingKey("MissingComponent")]
    [FormatText("object", "Component")]
    public string MissingComponentFormat { get; init; } = "'{0}' has no {1} component.";

    /// <summary>Prefix of the log entry written when an object is cloned.</summary>
    [SettingKey("ClonePrefix")]
    public string CloneLogPrefix { get; init; } = "Cloned:";

    /// <summary>Host class of the maps handed to the host.</summary>
    public string HostMapClass { get; init; } = "porthole.host.HostMap";

    /// <summary>The host map's two-argument method that stores one entry.</summary>
    public string HostMapPutMethod { get; init; } = "put";

    /// <summary>Signature of <see cref="HostMapPutMethod"/>, as a JNI descriptor.</summary>
    public string HostMapPutSignature { get; init; } = "(Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;";
}

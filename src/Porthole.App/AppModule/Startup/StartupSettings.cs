using Porthole.Configuration;
using Porthole.Configuration.Binding;

namespace AppModule.Startup;

/// <summary>How the app starts: its start scenes, the scene it loads first, and the culture it formats with.</summary>
public sealed record StartupSettings
{
    /// <summary>The two start-scene names, lower case.</summary>
    public IReadOnlyList<string> StartScenes { get; init; } = ["launch", "main"];

    /// <summary>The scene the app loads first.</summary>
    public string FirstScene { get; init; } = "Launch";

    /// <summary>The culture every thread formats with.</summary>
    [SettingCheck(typeof(SettingChecks), nameof(SettingChecks.Culture))]
    public string Culture { get; init; } = "en-US";
}

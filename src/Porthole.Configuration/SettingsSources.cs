namespace Porthole.Configuration;

/// <summary>The places <see cref="Settings.Load(SettingsSources)"/> reads, in the order they are applied.</summary>
public sealed class SettingsSources
{
    /// <summary>The settings file; null reads none.</summary>
    public string? File { get; init; }

    /// <summary>Whether a missing <see cref="File"/> is an error (a file named on the command line) or means defaults.</summary>
    public bool FileRequired { get; init; }

    /// <summary>The per-user settings file, read after <see cref="File"/>; null or a missing file reads nothing.</summary>
    public string? UserFile { get; init; }

    /// <summary>Environment variables; those named <c>PORTHOLE_Section__Key</c> are settings.</summary>
    public IReadOnlyDictionary<string, string>? Environment { get; init; }

    /// <summary>Command-line overrides, each <c>Section.Key=value</c>, applied last and in order.</summary>
    public IReadOnlyList<string> Overrides { get; init; } = [];
}

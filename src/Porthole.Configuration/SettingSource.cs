namespace Porthole.Configuration;

/// <summary>Where a setting's value came from, earliest first; each later source overrides the ones before it.</summary>
public enum SettingSource
{
    /// <summary>No source gave the key: the default in code.</summary>
    Default,

    /// <summary>The settings file next to the app, or the one given with <c>--settings</c>.</summary>
    File,

    /// <summary>The per-user settings file.</summary>
    UserFile,

    /// <summary>An environment variable <c>PORTHOLE_Section__Key</c>.</summary>
    Environment,

    /// <summary>A <c>--set Section.Key=value</c> argument.</summary>
    CommandLine,

    /// <summary>A value set by code.</summary>
    Code,
}

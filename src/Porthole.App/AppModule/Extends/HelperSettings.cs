using Porthole.Engine;
using Porthole.HostBridge;

namespace AppModule.Extends;

/// <summary>
/// What the static helpers read from the app they run in: the running engine's texts, host classes and log.
/// The helpers are static by design (callers reach them without an instance), so this is their one way to the
/// composed services; nothing else in the app takes the running engine this way.
/// </summary>
internal static class HelperSettings
{
    /// <summary>The display formats of the running engine.</summary>
    public static FormatSettings Format => Engine.Services.Get<FormatSettings>();

    /// <summary>The helper texts of the running engine.</summary>
    public static ExtendsSettings Extends => Engine.Services.Get<ExtendsSettings>();

    /// <summary>The host classes the running engine was composed with.</summary>
    public static HostClassRegistry HostClasses => Engine.Services.Get<HostClassRegistry>();

    /// <summary>The running engine's log, or null when no engine runs.</summary>
    public static EngineLog? Log => RunningOrNull?.Log;

#pragma warning disable RS0030 // The static helpers' one entry to the composed services.
    private static GameEngine Engine => GameEngine.Current;

    private static GameEngine? RunningOrNull => GameEngine.CurrentOrNull;
#pragma warning restore RS0030
}

namespace Porthole.HostSdk;

/// <summary>Where the host SDK records calls by default.</summary>
internal static class HostSdkPaths
{
    private const string AppFolderName = "Porthole";
    private const string RecordFileName = "host-calls.jsonl";

    /// <summary>The default record file of this user.</summary>
    public static string DefaultRecordFile() =>
        DefaultRecordFile(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// Porthole/host-calls.jsonl in XDG_STATE_HOME, when <paramref name="environment"/> gives it as an absolute
    /// path (a relative one is ignored, as the XDG rules say), else in .local/state of <paramref name="homeFolder"/>.
    /// </summary>
    public static string DefaultRecordFile(Func<string, string?> environment, string homeFolder)
    {
        var xdg = environment("XDG_STATE_HOME");
        var stateFolder = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(homeFolder, ".local", "state");
        return Path.Combine(stateFolder, AppFolderName, RecordFileName);
    }
}

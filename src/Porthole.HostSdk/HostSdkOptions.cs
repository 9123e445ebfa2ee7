namespace Porthole.HostSdk;

/// <summary>The host names the desktop host SDK answers to, what it returns, and where it records calls.</summary>
public sealed record HostSdkOptions
{
    /// <summary>Size in bytes at which the record file is rotated, unless set otherwise: 5 MB.</summary>
    public const long DefaultRecordMaxBytes = 5L * 1024 * 1024;

    /// <summary>Older record files kept beside the current one, unless set otherwise.</summary>
    public const int DefaultRecordFilesKept = 4;

    /// <summary>The host class name the SDK is registered under.</summary>
    public string ClassName { get; init; } = "porthole.host.Sdk";

    /// <summary>The host name of the static field that holds the SDK object.</summary>
    public string FieldName { get; init; } = "instance";

    /// <summary>The host name of the init method.</summary>
    public string InitMethod { get; init; } = "init";

    /// <summary>The host name of the method that sets the account.</summary>
    public string AccountMethod { get; init; } = "setAccount";

    /// <summary>The host name of the report method.</summary>
    public string ReportMethod { get; init; } = "report";

    /// <summary>The host name of the static method that returns <see cref="Channel"/>.</summary>
    public string ChannelMethod { get; init; } = "getChannel";

    /// <summary>What the channel method returns.</summary>
    public string Channel { get; init; } = "";

    /// <summary>
    /// The file calls are recorded in; empty for host-calls.jsonl in the Porthole folder of the user's state
    /// folder ($XDG_STATE_HOME, else ~/.local/state).
    /// </summary>
    public string RecordFile { get; init; } = "";

    /// <summary>A call that would take the record file past this size starts a new file (a single longer call still goes in whole).</summary>
    public long RecordMaxBytes { get; init; } = DefaultRecordMaxBytes;

    /// <summary>How many older record files are kept beside the current one: host-calls.1.jsonl (the newest) up to host-calls.N.jsonl.</summary>
    public int RecordFilesKept { get; init; } = DefaultRecordFilesKept;

    /// <summary>What the info line written for each call starts with, before the method name and its arguments as JSON.</summary>
    public string CallLogLabel { get; init; } = "Host SDK received:";

    /// <summary>What the error line written when a call cannot be recorded starts with, before the reason.</summary>
    public string WriteFailedPrefix { get; init; } = "Host SDK could not record a call:";
}

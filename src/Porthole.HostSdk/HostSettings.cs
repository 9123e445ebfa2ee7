using Porthole.Configuration.Binding;

namespace Porthole.HostSdk;

/// <summary>
/// The names by which the app reaches the host SDK (class, static field, methods), the desktop host's own
/// settings (what it answers, where it records calls) and the log texts of both sides.
/// </summary>
public sealed record HostSettings
{
    /// <summary>Host class whose static field holds the SDK object; its class also has the channel method.</summary>
    public string ClassName { get; init; } = "porthole.host.Sdk";

    /// <summary>The static field that holds the SDK object.</summary>
    public string FieldName { get; init; } = "instance";

    /// <summary>The SDK object's initialisation method (no arguments).</summary>
    public string InitMethod { get; init; } = "init";

    /// <summary>The SDK object's account method (one text).</summary>
    public string AccountMethod { get; init; } = "setAccount";

    /// <summary>The SDK object's report method (eight arguments).</summary>
    public string ReportMethod { get; init; } = "report";

    /// <summary>The static method that returns the install channel, given the SDK object.</summary>
    public string ChannelMethod { get; init; } = "getChannel";

    /// <summary>The install channel the desktop host answers with.</summary>
    public string Channel { get; init; } = string.Empty;

    /// <summary>
    /// Where the desktop host records the calls it receives; empty for host-calls.jsonl in the Porthole folder of
    /// the user's state folder ($XDG_STATE_HOME, else ~/.local/state).
    /// </summary>
    public string RecordFile { get; init; } = string.Empty;

    /// <summary>
    /// The size in bytes at which the desktop host's record file is rotated: a call that would take the file past
    /// it starts a new file (a single longer call still goes in whole).
    /// </summary>
    [SettingRange(64 * 1024, int.MaxValue)]
    public int RecordFileMaxBytes { get; init; } = 5 * 1024 * 1024;

    /// <summary>How many older record files the desktop host keeps beside the current one: host-calls.1.jsonl (the newest) up to host-calls.N.jsonl.</summary>
    [SettingRange(0, 100)]
    public int RecordFilesKept { get; init; } = 4;

    /// <summary>Line written once the SDK object is initialised.</summary>
    public string InitLine { get; init; } = "Host SDK initialised";

    /// <summary>Line written when there is no SDK object to initialise.</summary>
    public string NoSdkObjectError { get; init; } = "Host SDK object is missing; calls reach no host.";

    /// <summary>Prefix of the line written when the initialisation fails.</summary>
    public string InitErrorPrefix { get; init; } = "Host SDK initialisation failed:";

    /// <summary>Line written when the account id has been sent; the id itself shows only, masked, in the host call's trace line.</summary>
    public string AccountSentLine { get; init; } = "Account id sent to the host SDK";

    /// <summary>Prefix of the line written when sending the account id fails.</summary>
    public string AccountErrorPrefix { get; init; } = "Sending the account id failed:";

    /// <summary>Line written for every report; {0} is the report's name, {1} its value.</summary>
    [FormatText("name", 1)]
    public string ReportFormat { get; init; } = "Report sent: {0} = {1}";

    /// <summary>Prefix of the line written when sending a report fails.</summary>
    public string ReportErrorPrefix { get; init; } = "Sending a report failed:";

    /// <summary>Label of the line written when the install channel is read.</summary>
    public string ChannelLabel { get; init; } = "Install channel:";

    /// <summary>Prefix of the line written when the install channel cannot be read.</summary>
    public string ChannelErrorPrefix { get; init; } = "Reading the install channel failed:";

    /// <summary>Label of the desktop host's line for every call it receives.</summary>
    public string HostCallLabel { get; init; } = "Host SDK received:";

    /// <summary>Prefix of the desktop host's line when it cannot record a call.</summary>
    public string HostWriteErrorPrefix { get; init; } = "Host SDK could not record a call:";
}

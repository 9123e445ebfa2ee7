using Porthole.Configuration;

namespace AppModule.Startup;

/// <summary>
/// The names by which the app reaches the host SDK (class, static field, methods), the desktop host's own
/// settings, and the SDK bridge's log texts.
/// </summary>
public sealed class HostTexts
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

    /// <summary>Where the desktop host records the calls it receives; empty uses the user's state folder.</summary>
    public string RecordFile { get; init; } = string.Empty;

    /// <summary>Line written once the SDK object is initialised.</summary>
    public string InitLine { get; init; } = "Host SDK initialised";

    /// <summary>Line written when there is no SDK object to initialise.</summary>
    public string NoSdkObjectError { get; init; } = "Host SDK object is missing; calls reach no host.";

    /// <summary>Prefix of the line written when the initialisation fails.</summary>
    public string InitErrorPrefix { get; init; } = "Host SDK initialisation failed:";

    /// <summary>Label of the line written when the account id is sent.</summary>
    public string AccountLabel { get; init; } = "Account id sent:";

    /// <summary>Prefix of the line written when sending the account id fails.</summary>
    public string AccountErrorPrefix { get; init; } = "Sending the account id failed:";

    /// <summary>Line written for every report; {0} is the report's name, {1} its value.</summary>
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

    /// <summary>Reads the texts from <paramref name="settings"/> (section "Host"), defaulting every missing key.</summary>
    public static HostTexts FromSettings(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var d = new HostTexts();
        return new HostTexts
        {
            ClassName = settings.GetString("Host.ClassName", d.ClassName),
            FieldName = settings.GetString("Host.FieldName", d.FieldName),
            InitMethod = settings.GetString("Host.InitMethod", d.InitMethod),
            AccountMethod = settings.GetString("Host.AccountMethod", d.AccountMethod),
            ReportMethod = settings.GetString("Host.ReportMethod", d.ReportMethod),
            ChannelMethod = settings.GetString("Host.ChannelMethod", d.ChannelMethod),
            Channel = settings.GetString("Host.Channel", d.Channel),
            RecordFile = settings.GetString("Host.RecordFile", d.RecordFile),
            InitLine = settings.GetString("Host.InitLine", d.InitLine),
            NoSdkObjectError = settings.GetString("Host.NoSdkObjectError", d.NoSdkObjectError),
            InitErrorPrefix = settings.GetString("Host.InitErrorPrefix", d.InitErrorPrefix),
            AccountLabel = settings.GetString("Host.AccountLabel", d.AccountLabel),
            AccountErrorPrefix = settings.GetString("Host.AccountErrorPrefix", d.AccountErrorPrefix),
            ReportFormat = settings.GetString("Host.ReportFormat", d.ReportFormat, SettingChecks.FormatText("name", 1)),
            ReportErrorPrefix = settings.GetString("Host.ReportErrorPrefix", d.ReportErrorPrefix),
            ChannelLabel = settings.GetString("Host.ChannelLabel", d.ChannelLabel),
            ChannelErrorPrefix = settings.GetString("Host.ChannelErrorPrefix", d.ChannelErrorPrefix),
            HostCallLabel = settings.GetString("Host.HostCallLabel", d.HostCallLabel),
            HostWriteErrorPrefix = settings.GetString("Host.HostWriteErrorPrefix", d.HostWriteErrorPrefix),
        };
    }
}

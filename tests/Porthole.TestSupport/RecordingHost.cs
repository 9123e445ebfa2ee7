using Porthole.HostBridge;
using Porthole.HostSdk;

namespace Porthole.TestSupport;

/// <summary>A host SDK class that keeps the calls it receives in memory; its initialisation can be made to fail.</summary>
public sealed class RecordingHost
{
    public List<string> Calls { get; } = [];

    /// <summary>The arguments of every report call, as they came.</summary>
    public List<object?[]> ReportArguments { get; } = [];

    public bool FailInit { get; set; }

    /// <summary>Host method names whose calls throw, after they are recorded.</summary>
    public HashSet<string> Failing { get; } = [];

    /// <summary>Whether the host class's static field holds this host; false leaves the field empty.</summary>
    public bool HeldInField { get; set; } = true;

    public string? Channel { get; set; }

    public static string? GetChannel(RecordingHost host) =>
        host.Failing.Contains("getChannel") ? throw new InvalidOperationException("no channel today") : host.Channel;

    /// <summary>Makes <paramref name="host"/> the SDK object in <paramref name="registry"/>, under the host names of <paramref name="names"/>.</summary>
    public static void Install(RecordingHost host, HostClassRegistry registry, HostSettings names)
    {
        registry.Register(
            names.ClassName,
            typeof(RecordingHost),
            new Dictionary<string, string>
            {
                [names.InitMethod] = nameof(Init),
                [names.AccountMethod] = nameof(SetAccount),
                [names.ReportMethod] = nameof(Report),
                [names.ChannelMethod] = nameof(GetChannel),
            },
            new Dictionary<string, Func<object?>> { [names.FieldName] = () => host.HeldInField ? host : null });
    }

    public void Init()
    {
        Calls.Add("init");
        if (FailInit)
        {
            throw new InvalidOperationException("the host refused");
        }
    }

    public void SetAccount(string accountId)
    {
        Calls.Add($"setAccount {accountId}");
        FailIfAsked("setAccount");
    }

    public void Report(string a1, string a2, string a3, int a4, string a5, string a6, bool a7, int a8)
    {
        Calls.Add(FormattableString.Invariant($"report {a1}|{a2}|{a3}|{a4}|{a5}|{a6}|{a7}|{a8}"));
        ReportArguments.Add([a1, a2, a3, a4, a5, a6, a7, a8]);
        FailIfAsked("report");
    }

    private void FailIfAsked(string method)
    {
        if (Failing.Contains(method))
        {
            throw new InvalidOperationException($"the host refused {method}");
        }
    }
}

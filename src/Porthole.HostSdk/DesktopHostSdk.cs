using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Porthole.Engine;
using Porthole.HostBridge;

namespace Porthole.HostSdk;

/// <summary>
/// The desktop host SDK: the object the app's bridge reaches as the host class
/// <see cref="HostSdkOptions.ClassName"/>. It records every call it receives as one JSON line,
/// <c>{"method":"report","args":[...],"time":"2026-12-30T01:02:03.456Z"}</c>, appended to
/// <see cref="RecordFilePath"/> by a background thread (rotated at <see cref="HostSdkOptions.RecordMaxBytes"/>, like
/// the log), and writes an info line on the engine log. Calls may come from any thread; they return without waiting
/// for the disk.
/// </summary>
public sealed class DesktopHostSdk : IDisposable
{
#pragma warning disable CA2211 // The bridge reads the SDK object by host name from a static field, as host code expects.
    /// <summary>The installed SDK, read by the bridge as the static field <see cref="HostSdkOptions.FieldName"/>.</summary>
    public static DesktopHostSdk? Current;
#pragma warning restore CA2211

    private static readonly JsonWriterOptions _jsonOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>What the log line of the account call shows instead of its argument, which only the record keeps.</summary>
    private const string AccountIdNotLogged = "(the account id; only the record keeps it)";

    private readonly HostSdkOptions _options;
    private readonly TimeProvider _time;
    private readonly CallRecorder _recorder;

    /// <summary>Creates an SDK that records into the file <paramref name="options"/> name, timing calls by <paramref name="time"/>.</summary>
    public DesktopHostSdk(HostSdkOptions options, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(options.RecordMaxBytes);
        ArgumentOutOfRangeException.ThrowIfNegative(options.RecordFilesKept);
        _options = options;
        _time = time ?? TimeProvider.System;
        RecordFilePath = Path.GetFullPath(string.IsNullOrEmpty(options.RecordFile) ? HostSdkPaths.DefaultRecordFile() : options.RecordFile);
        _recorder = new CallRecorder(RecordFilePath, options.WriteFailedPrefix, options.RecordMaxBytes, options.RecordFilesKept);
    }

    /// <summary>The file calls are recorded in.</summary>
    public string RecordFilePath { get; }

    /// <summary>
    /// Creates an SDK, makes it <see cref="Current"/> and registers it in <paramref name="registry"/> under the
    /// host names of <paramref name="options"/>. An SDK installed before is left to its owner to dispose.
    /// </summary>
    public static DesktopHostSdk Install(HostClassRegistry registry, HostSdkOptions options, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(options);
        var memberNames = MemberNames(options);
        var sdk = new DesktopHostSdk(options, time);
        Volatile.Write(ref Current, sdk);
        registry.Register(options.ClassName, typeof(DesktopHostSdk), memberNames);
        return sdk;
    }

    /// <summary>What the host's channel method returns for <paramref name="sdk"/>: its <see cref="HostSdkOptions.Channel"/>.</summary>
    public static string GetChannel(DesktopHostSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        return sdk._options.Channel;
    }

    /// <summary>Records an init call.</summary>
    public void Init() => Record(_options.InitMethod, null);

    /// <summary>Records the account the app signed in with.</summary>
    public void SetAccount(string accountId) => Record(_options.AccountMethod, AccountIdNotLogged, accountId);

    /// <summary>Records a report with its eight values.</summary>
    public void Report(string a1, string a2, string a3, int a4, string a5, string a6, bool a7, int a8) =>
        Record(_options.ReportMethod, null, a1, a2, a3, a4, a5, a6, a7, a8);

    /// <summary>Waits until every call recorded so far is in the file, or has failed to get there.</summary>
    public void Flush() => _recorder.Flush();

    /// <summary>Writes the calls still queued, stops the writer and, when this is <see cref="Current"/>, clears it.</summary>
    public void Dispose()
    {
        _recorder.Dispose();
        Interlocked.CompareExchange(ref Current, null, this);
    }

    private static Dictionary<string, string> MemberNames(HostSdkOptions options)
    {
        // Checked before anything is made, so refused options leave no SDK installed.
        if (string.IsNullOrWhiteSpace(options.ClassName))
        {
            throw new ArgumentException("The host class name must not be empty.", nameof(options));
        }

        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (hostName, netName) in new[]
                 {
                     (options.FieldName, nameof(Current)),
                     (options.InitMethod, nameof(Init)),
                     (options.AccountMethod, nameof(SetAccount)),
                     (options.ReportMethod, nameof(Report)),
                     (options.ChannelMethod, nameof(GetChannel)),
                 })
        {
            if (string.IsNullOrWhiteSpace(hostName))
            {
                throw new ArgumentException($"The host name for {netName} must not be empty.", nameof(options));
            }

            if (!names.TryAdd(hostName, netName))
            {
                throw new ArgumentException($"The host name {hostName} is given to both {names[hostName]} and {netName}.", nameof(options));
            }
        }

        return names;
    }

    private static byte[] ArgumentsJson(ReadOnlySpan<object?> args)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer, _jsonOptions))
        {
            writer.WriteStartArray();
            foreach (var arg in args)
            {
                switch (arg)
                {
                    case int number:
                        writer.WriteNumberValue(number);
                        break;
                    case bool flag:
                        writer.WriteBooleanValue(flag);
                        break;
                    default:
                        // Texts; a null the bridge passed for one is recorded as null.
                        writer.WriteStringValue((string?)arg);
                        break;
                }
            }

            writer.WriteEndArray();
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The arguments as the log line shows them: texts in quotes and readable, on one line; numbers and flags plain.</summary>
    private static string LoggedArguments(ReadOnlySpan<object?> args)
    {
        var into = new StringBuilder("[");
        for (var i = 0; i < args.Length; i++)
        {
            into.Append(i == 0 ? string.Empty : ",").Append(args[i] switch
            {
                null => "null",
                int number => number.ToString(CultureInfo.InvariantCulture),
                bool flag => flag ? "true" : "false",
                var text => "\"" + LogText.Readable((string)text) + "\"",
            });
        }

        return into.Append(']').ToString();
    }

    /// <summary>
    /// Records a call of <paramref name="method"/>; its log line shows <paramref name="loggedInstead"/> in place of the
    /// arguments when that is given.
    /// </summary>
    private void Record(string method, string? loggedInstead, params ReadOnlySpan<object?> args)
    {
        var now = _time.GetUtcNow();
        var argumentsJson = ArgumentsJson(args);
        var buffer = new ArrayBufferWriter<byte>(argumentsJson.Length + 96);
        using (var writer = new Utf8JsonWriter(buffer, _jsonOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("method", method);
            writer.WritePropertyName("args");
            writer.WriteRawValue(argumentsJson, skipInputValidation: true);
            writer.WriteString("time", now.UtcDateTime.ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fff'Z'", CultureInfo.InvariantCulture));
            writer.WriteEndObject();
        }

        buffer.Write("\n"u8);
        _recorder.Add(buffer.WrittenSpan.ToArray());
        if (GameEngine.CurrentOrNull?.Log is { } log)
        {
            // The arguments carry what the page reported, so the line quotes them cut like any page text.
            log.Info($"{_options.CallLogLabel} {method} {loggedInstead ?? log.CutPageText(LoggedArguments(args))}");
        }
    }
}

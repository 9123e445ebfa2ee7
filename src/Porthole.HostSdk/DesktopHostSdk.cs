using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Porthole.HostBridge;
using Porthole.Logging;

namespace Porthole.HostSdk;

/// <summary>
/// The desktop host SDK: the object the app's bridge reaches as the host class
/// <see cref="HostSettings.ClassName"/>. It records every call it receives as one JSON line,
/// <c>{"method":"report","args":[...],"time":"2026-12-30T01:02:03.456Z"}</c>, appended to
/// <see cref="RecordFilePath"/> by a background thread (rotated at <see cref="HostSettings.RecordFileMaxBytes"/>, like
/// the log), and writes an info line on the engine log. Calls may come from any thread; they return without waiting
/// for the disk.
/// </summary>
public sealed class DesktopHostSdk : IDisposable
{
    private static readonly JsonWriterOptions _jsonOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>What the log line of the account call shows instead of its argument, which only the record keeps.</summary>
    private const string AccountIdNotLogged = "(the account id; only the record keeps it)";

    private readonly HostSettings _options;
    private readonly TimeProvider _time;
    private readonly ILog? _log;
    private readonly CallRecorder _recorder;
    private int _disposed;

    /// <summary>
    /// Creates an SDK that records into the file <paramref name="options"/> name, timing calls by
    /// <paramref name="time"/> and writing a line for each call to <paramref name="log"/> (none when it is null).
    /// </summary>
    public DesktopHostSdk(HostSettings options, TimeProvider? time = null, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(options.RecordFileMaxBytes);
        ArgumentOutOfRangeException.ThrowIfNegative(options.RecordFilesKept);
        _options = options;
        _time = time ?? TimeProvider.System;
        _log = log;
        RecordFilePath = Path.GetFullPath(string.IsNullOrEmpty(options.RecordFile) ? HostSdkPaths.DefaultRecordFile() : options.RecordFile);
        _recorder = new CallRecorder(RecordFilePath, options.HostWriteErrorPrefix, options.RecordFileMaxBytes, options.RecordFilesKept, log);
    }

    /// <summary>The file calls are recorded in.</summary>
    public string RecordFilePath { get; }

    /// <summary>
    /// Creates an SDK and registers it in <paramref name="registry"/> under the host names of
    /// <paramref name="options"/>: its static field <see cref="HostSettings.FieldName"/> holds the SDK until it is
    /// disposed, then null. Calls are traced to the registry's log. An SDK installed before is left to its owner to
    /// dispose.
    /// </summary>
    public static DesktopHostSdk Install(HostClassRegistry registry, HostSettings options, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(options);
        var memberNames = MemberNames(options);
        var sdk = new DesktopHostSdk(options, time, registry.Log);
        registry.Register(
            options.ClassName,
            typeof(DesktopHostSdk),
            memberNames,
            new Dictionary<string, Func<object?>>(StringComparer.Ordinal) { [options.FieldName] = () => Volatile.Read(ref sdk._disposed) == 0 ? sdk : null });
        return sdk;
    }

    /// <summary>What the host's channel method returns for <paramref name="sdk"/>: its <see cref="HostSettings.Channel"/>.</summary>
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

    /// <summary>Writes the calls still queued, stops the writer and empties the static field that holds this SDK.</summary>
    public void Dispose()
    {
        _recorder.Dispose();
        Volatile.Write(ref _disposed, 1);
    }

    private static Dictionary<string, string> MemberNames(HostSettings options)
    {
        // Checked before anything is made, so refused options leave no SDK installed.
        if (string.IsNullOrWhiteSpace(options.ClassName))
        {
            throw new ArgumentException("The host class name must not be empty.", nameof(options));
        }

        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (hostName, netName) in new[]
                 {
                     (options.FieldName, "the SDK object"),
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
        if (_log is { } log)
        {
            // The arguments carry what the page reported, so the line quotes them cut like any page text.
            log.Info($"{_options.HostCallLabel} {method} {loggedInstead ?? log.CutPageText(LoggedArguments(args))}");
        }
    }
}

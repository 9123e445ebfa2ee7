using System.Buffers;
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Porthole.WebView.Browser;
using Porthole.WebView.DevTools.Protocol;

namespace Porthole.WebView.DevTools;

/// <summary>
/// The DevTools protocol over a transport: owns the command ids, the commands waiting for their answers and
/// their deadlines, and the sessions attached to the browser's targets. Commands are sent from any thread; the
/// transport's reader thread completes the command each answer is for (continuations run off that thread) and
/// hands each event to the session it came from, or to the browser's handler. A message the transport skipped
/// for its length fails the command it answered, and each burst of them is one warning.
/// </summary>
internal sealed class DevToolsClient : IDevToolsTransportListener, IBrowserPipe
{
    /// <summary>How often commands are checked against their deadlines.</summary>
    private static readonly TimeSpan _deadlineCheck = TimeSpan.FromMilliseconds(100);

    /// <summary>The most characters of a parse error quoted in a warning.</summary>
    private const int MaxWarningDetailLength = 500;

    private readonly IDevToolsTransport _transport;
    private readonly DevToolsClientOptions _options;
    private readonly DevToolsHandlers _handlers;
    private readonly ConcurrentDictionary<long, PendingCommand> _pending = new();
    private readonly ConcurrentDictionary<string, DevToolsSession> _sessions = new();
    private readonly DropTally _skipped;
    private readonly ITimer _deadlines;
    private long _nextId;
    private int _unanswered;
    private volatile bool _closed;

    /// <summary>Starts the client on <paramref name="transport"/>, which it owns from now on.</summary>
    public DevToolsClient(IDevToolsTransport transport, DevToolsClientOptions options, DevToolsHandlers handlers)
    {
        ArgumentNullException.ThrowIfNull(transport);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(handlers);
        _transport = transport;
        _options = options;
        _handlers = handlers;
        _skipped = new DropTally($"DevTools messages longer than {options.MaxMessageBytes / 1024} KB", handlers.Warning, options.Clock);
        _deadlines = options.Clock.CreateTimer(_ => FailOverdue(), null, _deadlineCheck, _deadlineCheck);
        transport.Start(this);
    }

    /// <summary>A client on the browser's own pipe, which the browser's shutdown then closes through.</summary>
    public static DevToolsClient Connect(BrowserProcess browser, DevToolsClientOptions options, DevToolsHandlers handlers)
    {
        ArgumentNullException.ThrowIfNull(browser);
        var client = new DevToolsClient(new PipeTransport(browser.PipeFromBrowser, browser.PipeToBrowser, options.MaxMessageBytes), options, handlers);
        browser.Attach(client);
        return client;
    }

    /// <summary>Whether the connection has closed.</summary>
    public bool IsClosed => _closed;

    /// <summary>
    /// Sends <paramref name="command"/> to the browser, or to <paramref name="sessionId"/>, and returns its result;
    /// fails as <see cref="SendAsync(string, JsonObject?, string?, TimeSpan?)"/> does.
    /// </summary>
    public Task<JsonElement> SendAsync(IDevToolsCommand command, string? sessionId = null, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(command);
        return Send(command.Method, writer => DevToolsProtocol.WriteParameters(writer, command), sessionId, timeout);
    }

    /// <summary>
    /// Sends a command by its method name and returns its result; fails with <see cref="DevToolsException"/> on a
    /// protocol error, a closed connection, or no answer within the command timeout. With <paramref name="timeout"/>
    /// the caller times the command itself: it fails after that long, and its timing out is not reported.
    /// </summary>
    public Task<JsonElement> SendAsync(string method, JsonObject? parameters = null, string? sessionId = null, TimeSpan? timeout = null) =>
        Send(method, writer => (parameters ?? []).WriteTo(writer), sessionId, timeout);

    /// <summary>
    /// Sends <paramref name="method"/> with the parameters <paramref name="writeParameters"/> writes; see
    /// <see cref="SendAsync(string, JsonObject?, string?, TimeSpan?)"/>.
    /// </summary>
    private Task<JsonElement> Send(string method, Action<Utf8JsonWriter> writeParameters, string? sessionId, TimeSpan? timeout)
    {
        var clock = _options.Clock;
        var id = Interlocked.Increment(ref _nextId);
        var deadline = clock.GetTimestamp() + (long)((timeout ?? _options.CommandTimeout).TotalSeconds * clock.TimestampFrequency);
        var command = new PendingCommand(method, sessionId, deadline, reportTimeout: timeout is null);
        var completion = command.Completion;
        if (_closed)
        {
            completion.SetException(Closed(method));
            return completion.Task;
        }

        var message = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(message))
        {
            writer.WriteStartObject();
            writer.WriteNumber("id", id);
            writer.WriteString("method", method);
            writer.WritePropertyName("params");
            writeParameters(writer);
            if (sessionId is not null)
            {
                writer.WriteString("sessionId", sessionId);
            }

            writer.WriteEndObject();
        }

        _pending[id] = command;
        if (_closed && _pending.TryRemove(id, out _))
        {
            // The reader closed between the check above and the insert, after failing what it found waiting.
            completion.TrySetException(Closed(method));
            return completion.Task;
        }

        if (!_transport.Send(message.WrittenSpan.ToArray()))
        {
            _pending.TryRemove(id, out _);
            completion.TrySetException(Closed(method));
        }

        return completion.Task;
    }

    /// <summary>Sends a command without waiting for its answer; a failure is ignored.</summary>
    /// <remarks>
    /// Without <paramref name="reportTimeout"/> (for bookkeeping such as frame acknowledgements, which nothing the
    /// user asked for waits on) its going unanswered is not the one reported: the stall is named by a command that is.
    /// </remarks>
    public void Post(IDevToolsCommand command, string? sessionId = null, bool reportTimeout = true)
    {
        ArgumentNullException.ThrowIfNull(command);
        _ = Send(command.Method, writer => DevToolsProtocol.WriteParameters(writer, command), sessionId, reportTimeout ? null : _options.CommandTimeout)
            .ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
    }

    /// <summary>Sends a command by its method name without waiting for its answer; a failure is ignored.</summary>
    public void Post(string method, JsonObject? parameters = null, string? sessionId = null, bool reportTimeout = true) =>
        _ = SendAsync(method, parameters, sessionId, reportTimeout ? null : _options.CommandTimeout).ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);

    /// <summary>
    /// The session <paramref name="sessionId"/> of one target: its events go to <paramref name="onEvent"/> (on the
    /// reader thread) from now on, not to the browser's handler.
    /// </summary>
    public DevToolsSession Attach(string sessionId, string targetId, Action<DevToolsEvent> onEvent)
    {
        var session = new DevToolsSession(this, sessionId, targetId, onEvent);
        _sessions[sessionId] = session;
        return session;
    }

    /// <summary>Fails every command still waiting for an answer from <paramref name="sessionId"/>, with <paramref name="reason"/>.</summary>
    public void FailSession(string sessionId, string reason)
    {
        foreach (var (id, command) in _pending)
        {
            if (command.SessionId == sessionId && _pending.TryRemove(id, out _))
            {
                command.Completion.TrySetException(new DevToolsException($"{command.Method}: {reason}") { FaultReported = true });
            }
        }
    }

    /// <summary>Writes the warning for skipped messages once their burst has ended.</summary>
    public void ReportDrops() => _skipped.ReportIfEnded();

    /// <inheritdoc />
    public void AskToClose(TimeSpan? wait)
    {
        if (wait is not { } limit)
        {
            Post(BrowserDomain.Close.Command, reportTimeout: false);
            return;
        }

        try
        {
            _ = SendAsync(BrowserDomain.Close.Command, timeout: limit).Wait(limit);
        }
        catch (AggregateException)
        {
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _closed = true;
        _deadlines.Dispose();
        _transport.Dispose();
    }

    /// <summary>The id of a reply from the start of its text (the browser writes <c>{"id":N,</c> first), or null.</summary>
    internal static long? ReplyId(ReadOnlySpan<byte> head)
    {
        ReadOnlySpan<byte> prefix = "{\"id\":"u8;
        if (!head.StartsWith(prefix))
        {
            return null;
        }

        long id = 0;
        var digits = 0;
        foreach (var b in head[prefix.Length..])
        {
            if (b is < (byte)'0' or > (byte)'9')
            {
                break;
            }

            id = (id * 10) + (b - '0');
            digits++;
        }

        return digits is > 0 and < 19 ? id : null;
    }

    /// <inheritdoc />
    void IDevToolsTransportListener.OnMessage(ReadOnlyMemory<byte> message)
    {
        try
        {
            Dispatch(message);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // One malformed message is skipped; the connection stays up for the next one.
            _handlers.Warning($"Web view: a DevTools message of {message.Length} bytes could not be read and was skipped: {OutputText.Clip(ex.Message, MaxWarningDetailLength)}");
        }

        _skipped.ReportIfEnded();
    }

    /// <summary>A message too long to read: counted, and if it answered a command, that command fails.</summary>
    void IDevToolsTransportListener.OnSkipped(ReadOnlySpan<byte> head, long lengthBytes)
    {
        _skipped.Dropped(lengthBytes);
        if (ReplyId(head) is { } id && _pending.TryRemove(id, out var waiting))
        {
            Volatile.Write(ref _unanswered, 0);
            waiting.Completion.TrySetException(new DevToolsException($"the browser's answer was longer than {_options.MaxMessageBytes / 1024} KB"));
        }
    }

    /// <inheritdoc />
    void IDevToolsTransportListener.OnClosed(string reason)
    {
        _closed = true;
        _deadlines.Dispose();
        foreach (var id in _pending.Keys)
        {
            if (_pending.TryRemove(id, out var waiting))
            {
                waiting.Completion.TrySetException(new DevToolsException($"{waiting.Method}: the browser connection closed") { FaultReported = true });
            }
        }

        _skipped.ReportNow();
        _handlers.Closed(reason);
    }

    private static DevToolsException Closed(string method) => new($"{method}: the browser connection is closed") { FaultReported = true };

    /// <summary>Fails the commands past their deadline; the first of a run that counts is reported.</summary>
    private void FailOverdue()
    {
        var now = _options.Clock.GetTimestamp();
        List<KeyValuePair<long, PendingCommand>>? overdue = null;
        foreach (var entry in _pending)
        {
            if (now >= entry.Value.DeadlineTimestamp)
            {
                (overdue ??= []).Add(entry);
            }
        }

        if (overdue is null)
        {
            return;
        }

        // Oldest first, so the line names the first command the browser left unanswered.
        overdue.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        foreach (var (id, command) in overdue)
        {
            if (!_pending.TryRemove(id, out _))
            {
                continue;
            }

            command.Completion.TrySetException(new DevToolsException($"{command.Method}: the browser did not answer in time") { FaultReported = true, TimedOut = true });
            if (command.ReportTimeout && Interlocked.Exchange(ref _unanswered, 1) == 0)
            {
                _handlers.Unanswered(command.Method, _options.CommandTimeout);
            }
        }
    }

    private void Dispatch(ReadOnlyMemory<byte> json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.TryGetProperty("id", out var idElement))
        {
            // Any answer at all means the browser is answering again.
            Volatile.Write(ref _unanswered, 0);
            if (!_pending.TryRemove(idElement.GetInt64(), out var command))
            {
                return;
            }

            var waiting = command.Completion;
            if (root.TryGetProperty("error", out var error))
            {
                var text = error.TryGetProperty("message", out var m) ? m.GetString() : error.GetRawText();
                waiting.TrySetException(new DevToolsException(text ?? "DevTools error"));
            }
            else
            {
                waiting.TrySetResult(root.TryGetProperty("result", out var result) ? result.Clone() : default);
            }

            return;
        }

        if (root.TryGetProperty("method", out var method))
        {
            var sessionId = root.TryGetProperty("sessionId", out var s) ? s.GetString() : null;
            var parameters = root.TryGetProperty("params", out var p) ? p : default;
            var name = method.GetString() ?? string.Empty;
            var (data, fault) = DevToolsEvents.Decode(name, parameters);
            var e = new DevToolsEvent(name, sessionId, parameters, data, fault);
            if (sessionId is not null && _sessions.TryGetValue(sessionId, out var session))
            {
                session.Raise(e);
            }
            else
            {
                _handlers.Event(e);
            }
        }
    }
}

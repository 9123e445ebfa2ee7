using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Porthole.WebView.Browser;

namespace Porthole.WebView.DevTools;

/// <summary>
/// A DevTools protocol connection over a pair of streams carrying NUL-terminated JSON messages. Commands are
/// written under a lock from any thread; one reader thread parses every incoming message, completes the
/// command it answers (continuations run off that thread) and passes events to the event handler on the
/// reader thread itself, so handlers must be quick. A message longer than the limit is skipped as it streams
/// past, never held whole; the command it answered fails, and each burst of skipped messages is one warning.
/// </summary>
internal sealed class DevToolsConnection : IDisposable
{
    private readonly Stream _input;
    private readonly Stream _output;
    private readonly BlockingCollection<byte[]> _outgoing = new();
    private readonly ConcurrentDictionary<long, PendingCommand> _pending = new();
    private readonly Thread _reader;
    private readonly Thread _writer;
    private readonly int _maxMessageBytes;
    private readonly DropTally _skipped;
    private readonly TimeProvider _clock;
    private readonly TimeSpan _commandTimeout;
    private readonly Action<string, TimeSpan> _onUnanswered;
    private readonly Action<string> _onWarning;
    private readonly ITimer _deadlines;
    private long _nextId;
    private int _unanswered;
    private volatile bool _closed;

    /// <summary>
    /// Starts reading <paramref name="input"/>; commands go to <paramref name="output"/>. Messages longer than
    /// <paramref name="maxMessageBytes"/> are skipped; warning lines go to <paramref name="onWarning"/>. A command
    /// not answered within <paramref name="commandTimeout"/> (by default 10 s) fails; the first of a run of them
    /// goes to <paramref name="onUnanswered"/> with its method, until the browser answers anything again.
    /// </summary>
    public DevToolsConnection(
        Stream input,
        Stream output,
        Action<string, string?, JsonElement> onEvent,
        Action<string> onClosed,
        int maxMessageBytes = DefaultMaxMessageBytes,
        Action<string>? onWarning = null,
        TimeProvider? clock = null,
        TimeSpan? commandTimeout = null,
        Action<string, TimeSpan>? onUnanswered = null)
    {
        _input = input;
        _output = output;
        _maxMessageBytes = maxMessageBytes;
        _clock = clock ?? TimeProvider.System;
        _commandTimeout = commandTimeout ?? TimeSpan.FromSeconds(10);
        _onUnanswered = onUnanswered ?? (static (_, _) => { });
        OnEvent = onEvent;
        OnClosed = onClosed;
        _onWarning = onWarning ?? (static _ => { });
        _skipped = new DropTally($"DevTools messages longer than {maxMessageBytes / 1024} KB", _onWarning, _clock);
        _deadlines = _clock.CreateTimer(_ => FailOverdue(), null, _deadlineCheck, _deadlineCheck);
        _reader = new Thread(ReadLoop) { IsBackground = true, Name = "DevTools reader" };
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "DevTools writer" };
        _reader.Start();
        _writer.Start();
    }

    /// <summary>How often commands are checked against their deadlines.</summary>
    private static readonly TimeSpan _deadlineCheck = TimeSpan.FromMilliseconds(100);

    /// <summary>The most characters of a parse error quoted in a warning.</summary>
    private const int MaxWarningDetailLength = 500;

    /// <summary>The default of the longest message read.</summary>
    public const int DefaultMaxMessageBytes = 16 * 1024 * 1024;

    /// <summary>Whether the connection has closed.</summary>
    public bool IsClosed => _closed;

    private Action<string, string?, JsonElement> OnEvent { get; }

    private Action<string> OnClosed { get; }

    /// <summary>
    /// Sends a command and returns its result; fails with <see cref="DevToolsException"/> on a protocol error, a
    /// closed connection, or no answer within the command timeout. With <paramref name="timeout"/> the caller
    /// times the command itself: it fails after that long, and its timing out is not reported.
    /// </summary>
    public Task<JsonElement> SendAsync(string method, JsonObject? parameters = null, string? sessionId = null, TimeSpan? timeout = null)
    {
        var id = Interlocked.Increment(ref _nextId);
        var deadline = _clock.GetTimestamp() + (long)((timeout ?? _commandTimeout).TotalSeconds * _clock.TimestampFrequency);
        var command = new PendingCommand(method, sessionId, deadline, reportTimeout: timeout is null);
        var completion = command.Completion;
        if (_closed)
        {
            completion.SetException(new DevToolsException($"{method}: the browser connection is closed") { FaultReported = true });
            return completion.Task;
        }

        var message = new JsonObject { ["id"] = id, ["method"] = method, ["params"] = parameters ?? [] };
        if (sessionId is not null)
        {
            message["sessionId"] = sessionId;
        }

        _pending[id] = command;
        if (_closed && _pending.TryRemove(id, out _))
        {
            // The reader closed between the check above and the insert, after failing what it found waiting.
            completion.TrySetException(new DevToolsException($"{method}: the browser connection is closed") { FaultReported = true });
            return completion.Task;
        }

        var text = message.ToJsonString();
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        try
        {
            _outgoing.Add(bytes);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ObjectDisposedException)
        {
            _pending.TryRemove(id, out _);
            completion.TrySetException(new DevToolsException($"{method}: the browser connection is closed") { FaultReported = true });
        }

        return completion.Task;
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

    /// <summary>Sends a command without waiting for its answer; a failure is ignored.</summary>
    /// <remarks>
    /// Without <paramref name="reportTimeout"/> (for bookkeeping such as frame acknowledgements, which nothing the
    /// user asked for waits on) its going unanswered is not the one reported: the stall is named by a command that is.
    /// </remarks>
    public void Post(string method, JsonObject? parameters = null, string? sessionId = null, bool reportTimeout = true) =>
        _ = SendAsync(method, parameters, sessionId, reportTimeout ? null : _commandTimeout).ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);

    /// <summary>Writes the warning for skipped messages once their burst has ended.</summary>
    public void ReportDrops() => _skipped.ReportIfEnded();

    /// <inheritdoc />
    public void Dispose()
    {
        _closed = true;
        _deadlines.Dispose();
        _outgoing.CompleteAdding();

        // A browser that stopped reading leaves the writer blocked; it is not waited for long.
        _writer.Join(TimeSpan.FromMilliseconds(200));
        try
        {
            _output.Dispose();
        }
        catch (IOException)
        {
        }

        _input.Dispose();
        _outgoing.Dispose();
    }

    private void WriteLoop()
    {
        try
        {
            foreach (var bytes in _outgoing.GetConsumingEnumerable())
            {
                _output.Write(bytes);
                _output.Flush();
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // The reader sees the closed pipe too and reports it once.
        }
    }

    private void ReadLoop()
    {
        var buffer = new byte[1 << 16];
        var message = new MemoryStream(1 << 16);
        var head = new byte[32];
        var headLength = 0;
        long skipping = -1;
        var reason = "the browser closed the connection";
        try
        {
            while (true)
            {
                var read = _input.Read(buffer, 0, buffer.Length);
                if (read <= 0)
                {
                    break;
                }

                var rest = buffer.AsSpan(0, read);
                while (rest.Length > 0)
                {
                    var end = rest.IndexOf((byte)0);
                    var part = end >= 0 ? rest[..end] : rest;
                    if (skipping < 0 && message.Length + part.Length > _maxMessageBytes)
                    {
                        // Past the limit: keep only the start, which names the command a reply answers.
                        headLength = (int)Math.Min(head.Length, message.Length);
                        message.GetBuffer().AsSpan(0, headLength).CopyTo(head);
                        var more = Math.Min(head.Length - headLength, part.Length);
                        part[..more].CopyTo(head.AsSpan(headLength));
                        headLength += more;
                        skipping = message.Length;
                        message.SetLength(0);
                    }

                    if (skipping >= 0)
                    {
                        skipping += part.Length;
                    }
                    else
                    {
                        message.Write(part);
                    }

                    if (end < 0)
                    {
                        break;
                    }

                    if (skipping >= 0)
                    {
                        Skipped(head.AsSpan(0, headLength), skipping);
                        skipping = -1;
                    }
                    else
                    {
                        DispatchOne(message);
                    }

                    message.SetLength(0);
                    if (message.Capacity > 1 << 20)
                    {
                        // One large message must not keep its buffer for the life of the connection.
                        message = new MemoryStream(1 << 16);
                    }

                    rest = rest[(end + 1)..];
                }
            }
        }
#pragma warning disable CA1031 // Whatever ends the reader ends the connection; it is reported once below.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            reason = ex.Message;
        }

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
        OnClosed(reason);
    }

    private void DispatchOne(MemoryStream message)
    {
        try
        {
            Dispatch(message.GetBuffer().AsMemory(0, (int)message.Length));
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // One malformed message is skipped; the connection stays up for the next one.
            _onWarning($"Web view: a DevTools message of {message.Length} bytes could not be read and was skipped: {OutputText.Clip(ex.Message, MaxWarningDetailLength)}");
        }

        _skipped.ReportIfEnded();
    }

    /// <summary>A message too long to read: counted, and if it answered a command, that command fails.</summary>
    private void Skipped(ReadOnlySpan<byte> head, long length)
    {
        _skipped.Dropped(length);
        if (ReplyId(head) is { } id && _pending.TryRemove(id, out var waiting))
        {
            Volatile.Write(ref _unanswered, 0);
            waiting.Completion.TrySetException(new DevToolsException($"the browser's answer was longer than {_maxMessageBytes / 1024} KB"));
        }
    }

    /// <summary>Fails the commands past their deadline; the first of a run that counts is reported.</summary>
    private void FailOverdue()
    {
        var now = _clock.GetTimestamp();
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
                _onUnanswered(command.Method, _commandTimeout);
            }
        }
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
            OnEvent(method.GetString() ?? string.Empty, sessionId, parameters);
        }
    }
}

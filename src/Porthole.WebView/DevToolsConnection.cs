using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Porthole.WebView;

/// <summary>
/// A DevTools protocol connection over a pair of streams carrying NUL-terminated JSON messages. Commands are
/// written under a lock from any thread; one reader thread parses every incoming message, completes the
/// command it answers (continuations run off that thread) and passes events to the event handler on the
/// reader thread itself, so handlers must be quick.
/// </summary>
internal sealed class DevToolsConnection : IDisposable
{
    private readonly Stream _input;
    private readonly Stream _output;
    private readonly BlockingCollection<byte[]> _outgoing = new();
    private readonly ConcurrentDictionary<long, TaskCompletionSource<JsonElement>> _pending = new();
    private readonly Thread _reader;
    private readonly Thread _writer;
    private long _nextId;
    private volatile bool _closed;

    /// <summary>Starts reading <paramref name="input"/>; commands go to <paramref name="output"/>.</summary>
    public DevToolsConnection(Stream input, Stream output, Action<string, string?, JsonElement> onEvent, Action<string> onClosed)
    {
        _input = input;
        _output = output;
        OnEvent = onEvent;
        OnClosed = onClosed;
        _reader = new Thread(ReadLoop) { IsBackground = true, Name = "DevTools reader" };
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "DevTools writer" };
        _reader.Start();
        _writer.Start();
    }

    /// <summary>Whether the connection has closed.</summary>
    public bool IsClosed => _closed;

    private Action<string, string?, JsonElement> OnEvent { get; }

    private Action<string> OnClosed { get; }

    /// <summary>Sends a command and returns its result; fails with <see cref="DevToolsException"/> on a protocol error.</summary>
    public Task<JsonElement> SendAsync(string method, JsonObject? parameters = null, string? sessionId = null)
    {
        var id = Interlocked.Increment(ref _nextId);
        var completion = new TaskCompletionSource<JsonElement>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (_closed)
        {
            completion.SetException(new DevToolsException($"{method}: the browser connection is closed"));
            return completion.Task;
        }

        var message = new JsonObject { ["id"] = id, ["method"] = method, ["params"] = parameters ?? [] };
        if (sessionId is not null)
        {
            message["sessionId"] = sessionId;
        }

        _pending[id] = completion;
        if (_closed && _pending.TryRemove(id, out _))
        {
            // The reader closed between the check above and the insert, after failing what it found waiting.
            completion.TrySetException(new DevToolsException($"{method}: the browser connection is closed"));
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
            completion.TrySetException(new DevToolsException($"{method}: the browser connection is closed"));
        }

        return completion.Task;
    }

    /// <summary>Sends a command without waiting for its answer; a failure is ignored.</summary>
    public void Post(string method, JsonObject? parameters = null, string? sessionId = null) =>
        _ = SendAsync(method, parameters, sessionId).ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);

    /// <inheritdoc />
    public void Dispose()
    {
        _closed = true;
        _outgoing.CompleteAdding();
        _writer.Join(TimeSpan.FromSeconds(2));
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

                var start = 0;
                for (var i = 0; i < read; i++)
                {
                    if (buffer[i] != 0)
                    {
                        continue;
                    }

                    message.Write(buffer, start, i - start);
                    try
                    {
                        Dispatch(message.GetBuffer().AsMemory(0, (int)message.Length));
                    }
                    catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
                    {
                        // One malformed message is skipped; the connection stays up for the next one.
                    }

                    message.SetLength(0);
                    start = i + 1;
                }

                message.Write(buffer, start, read - start);
            }
        }
#pragma warning disable CA1031 // Whatever ends the reader ends the connection; it is reported once below.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            reason = ex.Message;
        }

        _closed = true;
        foreach (var id in _pending.Keys)
        {
            if (_pending.TryRemove(id, out var waiting))
            {
                waiting.TrySetException(new DevToolsException("the browser connection closed"));
            }
        }

        OnClosed(reason);
    }

    private void Dispatch(ReadOnlyMemory<byte> json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.TryGetProperty("id", out var idElement))
        {
            if (!_pending.TryRemove(idElement.GetInt64(), out var waiting))
            {
                return;
            }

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

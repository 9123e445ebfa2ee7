using System.Diagnostics;
using System.Globalization;
using Porthole.Logging;

namespace Porthole.HostBridge;

/// <summary>
/// The bridge-trace line of one host call: <c>host Class.member(args) -> result in 0.000 ms</c>. Writing it
/// never throws: a trace that cannot be written is dropped, the call is not disturbed.
/// </summary>
internal static class HostTrace
{
    /// <summary>Texts longer than this are cut in the trace.</summary>
    public const int MaxTextChars = 200;

    /// <summary>
    /// Writes the line of a call on <paramref name="className"/>.<paramref name="member"/> begun at
    /// <paramref name="startedTimestamp"/>; <paramref name="args"/> is null for a field read, which shows no
    /// argument list.
    /// </summary>
    public static void Write(
        HostClassRegistry registry,
        string className,
        string member,
        object?[]? args,
        bool isVoid,
        object? result,
        Exception? failure,
        long startedTimestamp)
    {
        try
        {
            var elapsed = Stopwatch.GetElapsedTime(startedTimestamp);
            if (registry.Log is not { } log)
            {
                return;
            }

            var call = args is null
                ? $"{className}.{member}"
                : $"{className}.{member}({string.Join(", ", args.Select(a => HostArguments.Render(a, registry, MaxTextChars)))})";
            var outcome = failure is not null
                ? "failed: " + (failure is HostCallException { InnerException: { } inner } ? inner.Message : failure.Message)
                : isVoid ? "void" : HostArguments.Render(result, registry, MaxTextChars);
            var milliseconds = elapsed.TotalMilliseconds.ToString("0.000", CultureInfo.InvariantCulture);
            log.Bridge($"host {call} -> {outcome} in {milliseconds} ms");
        }
#pragma warning disable CA1031 // The trace is a diagnostic: nothing in it may break the call it describes.
        catch
#pragma warning restore CA1031
        {
        }
    }

    /// <summary>
    /// <paramref name="text"/> in double quotes as people read it (<see cref="LogText.Readable"/>: quotes and
    /// non-ASCII as they are, line breaks and control characters spelled out), cut after <paramref name="maxChars"/>
    /// characters (never inside a surrogate pair); a cut text is followed by an ellipsis outside the quotes.
    /// </summary>
    public static string Quote(string text, int maxChars)
    {
        if (text.Length <= maxChars)
        {
            return "\"" + LogText.Readable(text) + "\"";
        }

        var cut = char.IsHighSurrogate(text[maxChars - 1]) ? maxChars - 1 : maxChars;
        return "\"" + LogText.Readable(text[..cut]) + "\"…";
    }
}

using System.Text.Json;

namespace Porthole.WebView.DevTools.Protocol;

/// <summary>The Runtime domain: script contexts, bindings, evaluation and what the page's scripts report.</summary>
internal static class RuntimeDomain
{
    /// <summary>Event: a script context (a document's world) was created.</summary>
    public const string ExecutionContextCreated = "Runtime.executionContextCreated";

    /// <summary>The parameters of <see cref="ExecutionContextCreated"/>.</summary>
    public sealed record ExecutionContextCreatedEvent(ExecutionContextDescription Context) : IDevToolsEvent;

    /// <summary>A script context: its id, origin, world name and unique id, and which frame and world it is.</summary>
    public sealed record ExecutionContextDescription(int Id, string? Origin = null, string? Name = null, string? UniqueId = null, ExecutionContextAuxData? AuxData = null);

    /// <summary>The frame a script context belongs to, whether it is the frame's default world, and its world's type.</summary>
    public sealed record ExecutionContextAuxData(string? FrameId = null, bool? IsDefault = null, string? Type = null);

    /// <summary>Event: a script context was destroyed.</summary>
    public const string ExecutionContextDestroyed = "Runtime.executionContextDestroyed";

    /// <summary>The parameters of <see cref="ExecutionContextDestroyed"/>.</summary>
    public sealed record ExecutionContextDestroyedEvent(int ExecutionContextId) : IDevToolsEvent;

    /// <summary>Event: every script context was cleared.</summary>
    public const string ExecutionContextsCleared = "Runtime.executionContextsCleared";

    /// <summary>The parameters of <see cref="ExecutionContextsCleared"/>: none.</summary>
    public sealed record ExecutionContextsClearedEvent() : IDevToolsEvent;

    /// <summary>Event: the page called its console.</summary>
    public const string ConsoleApiCalled = "Runtime.consoleAPICalled";

    /// <summary>The parameters of <see cref="ConsoleApiCalled"/>: the console method's type and its arguments.</summary>
    public sealed record ConsoleApiCalledEvent(string? Type, IReadOnlyList<RemoteObject>? Args = null) : IDevToolsEvent;

    /// <summary>A value of the page's: its type, its value as JSON when it has one, the text of one JSON cannot hold, and its description.</summary>
    public sealed record RemoteObject(string? Type = null, JsonElement Value = default, string? UnserializableValue = null, string? Description = null);

    /// <summary>Event: an exception was not caught.</summary>
    public const string ExceptionThrown = "Runtime.exceptionThrown";

    /// <summary>The parameters of <see cref="ExceptionThrown"/>.</summary>
    public sealed record ExceptionThrownEvent(ExceptionDetails ExceptionDetails) : IDevToolsEvent;

    /// <summary>An exception the page did not catch: the console's text, the value thrown, and where.</summary>
    public sealed record ExceptionDetails(string? Text = null, RemoteObject? Exception = null, string? Url = null, ScriptStackTrace? StackTrace = null, int? LineNumber = null);

    /// <summary>The calls under way where an exception was thrown, innermost first.</summary>
    public sealed record ScriptStackTrace(IReadOnlyList<CallFrame> CallFrames);

    /// <summary>One call of a <see cref="ScriptStackTrace"/>: the address of its script.</summary>
    public sealed record CallFrame(string? Url);

    /// <summary>Event: a script called a binding.</summary>
    public const string BindingCalled = "Runtime.bindingCalled";

    /// <summary>Turns on the domain's events.</summary>
    public sealed record Enable() : DevToolsCommand("Runtime.enable");

    /// <summary>Adds a binding to every context, or only to contexts named <paramref name="ExecutionContextName"/>.</summary>
    public sealed record AddBinding(string Name, string? ExecutionContextName = null) : DevToolsCommand("Runtime.addBinding");

    /// <summary>Removes a binding.</summary>
    public sealed record RemoveBinding(string Name) : DevToolsCommand("Runtime.removeBinding");

    /// <summary>Evaluates an expression, in a context when given, else in the page's main world.</summary>
    public sealed record Evaluate(
        string Expression,
        int? ContextId = null,
        string? UniqueContextId = null,
        bool? ReturnByValue = null,
        bool? AwaitPromise = null,
        string? ObjectGroup = null,
        double? Timeout = null) : DevToolsCommand("Runtime.evaluate");

    /// <summary>Stops the script running in the page.</summary>
    public sealed record TerminateExecution() : DevToolsCommand("Runtime.terminateExecution");

    /// <summary>Releases the objects of a group.</summary>
    public sealed record ReleaseObjectGroup(string ObjectGroup) : DevToolsCommand("Runtime.releaseObjectGroup");
}

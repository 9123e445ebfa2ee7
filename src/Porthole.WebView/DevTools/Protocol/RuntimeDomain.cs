namespace Porthole.WebView.DevTools.Protocol;

/// <summary>The Runtime domain: script contexts, bindings, evaluation and what the page's scripts report.</summary>
internal static class RuntimeDomain
{
    /// <summary>Event: a script context (a document's world) was created.</summary>
    public const string ExecutionContextCreated = "Runtime.executionContextCreated";

    /// <summary>Event: a script context was destroyed.</summary>
    public const string ExecutionContextDestroyed = "Runtime.executionContextDestroyed";

    /// <summary>Event: every script context was cleared.</summary>
    public const string ExecutionContextsCleared = "Runtime.executionContextsCleared";

    /// <summary>Event: the page called its console.</summary>
    public const string ConsoleApiCalled = "Runtime.consoleAPICalled";

    /// <summary>Event: an exception was not caught.</summary>
    public const string ExceptionThrown = "Runtime.exceptionThrown";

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

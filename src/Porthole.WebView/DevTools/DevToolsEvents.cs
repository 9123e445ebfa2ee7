using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Porthole.WebView.DevTools.Protocol;

namespace Porthole.WebView.DevTools;

/// <summary>Turns the parameters of the events this code reads into their typed records.</summary>
internal static class DevToolsEvents
{
    /// <summary>
    /// The typed parameters of <paramref name="method"/>'s event from <paramref name="parameters"/>, null for an event
    /// nothing reads; or, for parameters of the wrong shape, why.
    /// </summary>
    public static (IDevToolsEvent? Data, string? Fault) Decode(string method, JsonElement parameters)
    {
        var info = TypeOf(method);
        if (info is null)
        {
            return (null, null);
        }

        try
        {
            var data = parameters.ValueKind == JsonValueKind.Undefined
                ? JsonSerializer.Deserialize("{}"u8, info)
                : parameters.Deserialize(info);
            return data is IDevToolsEvent typed ? (typed, null) : (null, "the event has no parameters");
        }
        catch (JsonException ex)
        {
            return (null, ex.Message);
        }
    }

    /// <summary>Decodes <paramref name="json"/> as the parameters of <paramref name="method"/>'s event, for tests and tools that start from text.</summary>
    public static (IDevToolsEvent? Data, string? Fault) Decode(string method, string json)
    {
        using var document = JsonDocument.Parse(json);
        return Decode(method, document.RootElement);
    }

    private static JsonTypeInfo? TypeOf(string method)
    {
        var context = DevToolsEventContext.Default;
        return method switch
        {
            TargetDomain.DetachedFromTarget => context.DetachedFromTargetEvent,
            FetchDomain.RequestPaused => context.RequestPausedEvent,
            InspectorDomain.TargetCrashed => context.TargetCrashedEvent,
            InspectorDomain.Detached => context.DetachedEvent,
            NetworkDomain.RequestWillBeSent => context.RequestWillBeSentEvent,
            NetworkDomain.ResponseReceived => context.ResponseReceivedEvent,
            RuntimeDomain.ExecutionContextCreated => context.ExecutionContextCreatedEvent,
            RuntimeDomain.ExecutionContextDestroyed => context.ExecutionContextDestroyedEvent,
            RuntimeDomain.ExecutionContextsCleared => context.ExecutionContextsClearedEvent,
            RuntimeDomain.ConsoleApiCalled => context.ConsoleApiCalledEvent,
            RuntimeDomain.ExceptionThrown => context.ExceptionThrownEvent,
            BrowserDomain.DownloadWillBegin => context.DownloadWillBeginEvent,
            BrowserDomain.DownloadProgress => context.DownloadProgressEvent,
            PageDomain.FrameNavigated => context.FrameNavigatedEvent,
            PageDomain.LifecycleEvent => context.LifecycleEventEvent,
            PageDomain.ScreencastFrame => context.ScreencastFrameEvent,
            PageDomain.JavascriptDialogOpening => context.JavascriptDialogOpeningEvent,
            PageDomain.JavascriptDialogClosed => context.JavascriptDialogClosedEvent,
            _ => null,
        };
    }
}

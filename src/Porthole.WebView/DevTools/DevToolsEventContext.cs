using System.Text.Json.Serialization;
using Porthole.WebView.DevTools.Protocol;

namespace Porthole.WebView.DevTools;

/// <summary>The generated readers of the typed event parameters: a missing required field or a null where none may be is a fault.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(TargetDomain.DetachedFromTargetEvent))]
[JsonSerializable(typeof(FetchDomain.RequestPausedEvent))]
[JsonSerializable(typeof(InspectorDomain.TargetCrashedEvent))]
[JsonSerializable(typeof(InspectorDomain.DetachedEvent))]
[JsonSerializable(typeof(NetworkDomain.RequestWillBeSentEvent))]
[JsonSerializable(typeof(NetworkDomain.ResponseReceivedEvent))]
[JsonSerializable(typeof(RuntimeDomain.ExecutionContextCreatedEvent))]
[JsonSerializable(typeof(RuntimeDomain.ExecutionContextDestroyedEvent))]
[JsonSerializable(typeof(RuntimeDomain.ExecutionContextsClearedEvent))]
[JsonSerializable(typeof(RuntimeDomain.ConsoleApiCalledEvent))]
[JsonSerializable(typeof(RuntimeDomain.ExceptionThrownEvent))]
[JsonSerializable(typeof(BrowserDomain.DownloadWillBeginEvent))]
[JsonSerializable(typeof(BrowserDomain.DownloadProgressEvent))]
[JsonSerializable(typeof(PageDomain.FrameNavigatedEvent))]
[JsonSerializable(typeof(PageDomain.LifecycleEventEvent))]
[JsonSerializable(typeof(PageDomain.ScreencastFrameEvent))]
[JsonSerializable(typeof(PageDomain.JavascriptDialogOpeningEvent))]
[JsonSerializable(typeof(PageDomain.JavascriptDialogClosedEvent))]
internal sealed partial class DevToolsEventContext : JsonSerializerContext;

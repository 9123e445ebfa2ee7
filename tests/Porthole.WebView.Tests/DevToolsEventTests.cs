using Porthole.WebView.DevTools;
using Porthole.WebView.DevTools.Protocol;

namespace Porthole.WebView.Tests;

/// <summary>
/// The client decodes each event it knows once, before any handler: parameters of the wrong shape become a fault to
/// log, never a record with a null where a handler reads a value.
/// </summary>
public sealed class DevToolsEventTests
{
    [Theory]
    [InlineData(PageDomain.ScreencastFrame, """{"metadata":{},"sessionId":3}""")]
    [InlineData(PageDomain.ScreencastFrame, """{"data":null,"metadata":{},"sessionId":3}""")]
    [InlineData(PageDomain.ScreencastFrame, """{"data":"AA==","metadata":{},"sessionId":"3"}""")]
    [InlineData(PageDomain.LifecycleEvent, """{"name":"load","frameId":"F"}""")]
    [InlineData(PageDomain.FrameNavigated, """{"frame":null}""")]
    [InlineData(RuntimeDomain.ExecutionContextCreated, """{"context":{"id":"1"}}""")]
    [InlineData(RuntimeDomain.ExecutionContextCreated, """{"context":{"id":1,"auxData":{"isDefault":"yes"}}}""")]
    [InlineData(NetworkDomain.ResponseReceived, """{"loaderId":"L","response":{}}""")]
    [InlineData(PageDomain.JavascriptDialogOpening, """{"message":"no type"}""")]
    [InlineData(BrowserDomain.DownloadProgress, """{"guid":"G","receivedBytes":"many"}""")]
    public void Parameters_of_the_wrong_shape_are_a_fault_not_a_record(string method, string json)
    {
        var (data, fault) = DevToolsEvents.Decode(method, json);

        Assert.Null(data);
        Assert.False(string.IsNullOrWhiteSpace(fault));
    }

    [Fact]
    public void Known_events_become_their_records_and_others_stay_raw()
    {
        var (frame, _) = DevToolsEvents.Decode(PageDomain.ScreencastFrame, """{"data":"AA==","metadata":{"timestamp":1.5,"extra":[1]},"sessionId":7}""");
        var (context, _) = DevToolsEvents.Decode(RuntimeDomain.ExecutionContextCreated, """{"context":{"id":4,"origin":"http://a","auxData":{"frameId":"F","isDefault":true}}}""");

        Assert.Equal(new PageDomain.ScreencastFrameEvent("AA==", new(1.5), 7), frame);
        Assert.Equal(new RuntimeDomain.ExecutionContextDescription(4, "http://a", AuxData: new("F", true)), Assert.IsType<RuntimeDomain.ExecutionContextCreatedEvent>(context).Context);
        Assert.Equal((new InspectorDomain.TargetCrashedEvent(), (string?)null), DevToolsEvents.Decode(InspectorDomain.TargetCrashed, default(System.Text.Json.JsonElement)));
        Assert.Equal((null, null), DevToolsEvents.Decode(RuntimeDomain.ConsoleApiCalled, """{"type":"log"}"""));
    }
}

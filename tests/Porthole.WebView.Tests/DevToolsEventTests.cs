/*
 * Checks how DevToolsEvents.Decode turns an event's method name and JSON parameters into a pair of
 * a typed record and a fault text. Parameters of the wrong shape give only a fault, known events
 * give only a record, and an event without a record type gives neither. The console test takes a
 * decoded event one step further, through PageConsole to a listener that collects the log lines,
 * so it covers the path from browser text to log.
 */
using Porthole.Logging;
using Porthole.WebView.DevTools;
using Porthole.WebView.DevTools.Protocol;
using Porthole.WebView.Page;

namespace Porthole.WebView.Tests;

/// <summary>
/// The client decodes each event it knows once, before any handler: parameters of the wrong shape become a fault to
/// log, never a record with a null where a handler reads a value.
/// </summary>
public sealed class DevToolsEventTests
{
    /// <summary>
    /// Each row spoils known parameters in one way: a member is missing or null, or a value has the
    /// wrong JSON kind, such as a sessionId of "3" in quotes where the record holds a number.
    /// </summary>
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
        // The metadata has a member the record does not know, "extra", and it must be ignored: an
        // unknown member is no fault, unlike a missing one.
        var (frame, _) = DevToolsEvents.Decode(PageDomain.ScreencastFrame, """{"data":"AA==","metadata":{"timestamp":1.5,"extra":[1]},"sessionId":7}""");
        var (context, _) = DevToolsEvents.Decode(RuntimeDomain.ExecutionContextCreated, """{"context":{"id":4,"origin":"http://a","auxData":{"frameId":"F","isDefault":true}}}""");

        Assert.Equal(new PageDomain.ScreencastFrameEvent("AA==", new(1.5), 7), frame);
        // Records compare by value, so the optional parameters not named here must have stayed at
        // their defaults.
        Assert.Equal(new RuntimeDomain.ExecutionContextDescription(4, "http://a", AuxData: new("F", true)), Assert.IsType<RuntimeDomain.ExecutionContextCreatedEvent>(context).Context);
        // A default JsonElement has the kind Undefined, which stands for an event sent without
        // parameters; it still becomes a record.
        Assert.Equal((new InspectorDomain.TargetCrashedEvent(), (string?)null), DevToolsEvents.Decode(InspectorDomain.TargetCrashed, default(System.Text.Json.JsonElement)));
        // Both halves are null for an unknown event, so a null record alone does not mean a fault.
        Assert.Equal((null, null), DevToolsEvents.Decode("Page.loadEventFired", """{"timestamp":"not read"}"""));
    }

    [Fact]
    public void Console_arguments_read_as_the_browser_console_shows_them_a_null_included()
    {
        var lines = new LogLines();
        var console = new PageConsole(lines);
        // Each argument takes another path to its text: a null value, a number, a string, an
        // unserializableValue, a description, and for undefined just the type's name.
        var (call, fault) = DevToolsEvents.Decode(
            RuntimeDomain.ConsoleApiCalled,
            """{"type":"error","args":[{"type":"object","subtype":"null","value":null},{"type":"number","value":1.5},{"type":"string","value":"s"},{"type":"number","unserializableValue":"NaN"},{"type":"object","description":"Window"},{"type":"undefined"}]}""");

        Assert.Null(fault);
        console.OnConsoleCall(Assert.IsType<RuntimeDomain.ConsoleApiCalledEvent>(call));

        // A console error is logged as a warning with a label in front, its arguments joined by
        // single spaces.
        Assert.Equal([(LogLevel.Warning, PageConsole.ConsoleErrorLabel + "null 1.5 s NaN Window undefined")], lines.Lines);
    }

    /// <summary>Records the page's log lines; the rest of what a page says is not these tests' concern.</summary>
    private sealed class LogLines : IChromiumPageListener
    {
        /// <summary>
        /// Page logs, errors and warnings all land in this one list, so an unexpected error also
        /// fails the comparison.
        /// </summary>
        public List<(LogLevel, string)> Lines { get; } = [];

        public void OnPageLog(LogLevel level, string line) => Lines.Add((level, line));

        public void OnPageStarted(string url) { }

        public void OnPageFinished(int statusCode, string url) { }

        public bool OnMessage(WebViewMessage message) => true;

        public void OnMessagesDropped(long count, long bytes, string reason) { }

        public void OnNavigationRefused(WebViewMessage navigation) { }

        public void OnPageLost() { }

        public void OnError(string line) => Lines.Add((LogLevel.Error, line));

        public void OnWarning(string line) => Lines.Add((LogLevel.Warning, line));

        public void OnBrowserOutput(string line) { }

        public void OnCursorChanged(CursorShape shape) { }
    }
}

/*
 * Compares the JSON that DevToolsProtocol.WriteParameters produces for a command record with the
 * exact text expected, and the record's Method with the protocol's method name. The cases sit in
 * one static array; Cases yields their indexes, the theory looks each one up, and Written
 * serialises the command to a string. A case added to the array is therefore run without further
 * changes.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using Porthole.WebView.DevTools;
using Porthole.WebView.DevTools.Protocol;

namespace Porthole.WebView.Tests;

/// <summary>
/// Command records as the browser reads them: the protocol's own parameter names, unset options left out and the
/// method name never among the parameters. The browser ignores a parameter it does not know, so a wrong name
/// would go unnoticed until a feature quietly stopped working.
/// </summary>
public sealed class DevToolsProtocolTests
{
    private static readonly (IDevToolsCommand Command, string Method, string Parameters)[] _cases =
    [
        (new PageDomain.Enable(), "Page.enable", "{}"),
        (new TargetDomain.AttachToTarget("T1", Flatten: true), "Target.attachToTarget", """{"targetId":"T1","flatten":true}"""),
        (new PageDomain.AddScriptToEvaluateOnNewDocument("x()", RunImmediately: true), "Page.addScriptToEvaluateOnNewDocument", """{"source":"x()","runImmediately":true}"""),
        (new PageDomain.StartScreencast("png", 800, 600, EveryNthFrame: 1), "Page.startScreencast", """{"format":"png","maxWidth":800,"maxHeight":600,"everyNthFrame":1}"""),
        (new RuntimeDomain.Evaluate("1", UniqueContextId: "u-1", ReturnByValue: true), "Runtime.evaluate", """{"expression":"1","uniqueContextId":"u-1","returnByValue":true}"""),
        (new EmulationDomain.SetDefaultBackgroundColorOverride(new(1, 2, 3, 0.5)), "Emulation.setDefaultBackgroundColorOverride", """{"color":{"r":1,"g":2,"b":3,"a":0.5}}"""),
        (new InputDomain.DispatchMouseEvent("mouseWheel", 1.5f, 2, "none", 0, 0, 8, DeltaX: 0, DeltaY: -120), "Input.dispatchMouseEvent", """{"type":"mouseWheel","x":1.5,"y":2,"button":"none","buttons":0,"clickCount":0,"modifiers":8,"deltaX":0,"deltaY":-120}"""),
        (new BrowserDomain.SetPermission(new("geolocation"), "denied"), "Browser.setPermission", """{"permission":{"name":"geolocation"},"setting":"denied"}"""),
        (new BrowserDomain.SetDownloadBehavior("deny"), "Browser.setDownloadBehavior", """{"behavior":"deny","eventsEnabled":true}"""),
        (new FetchDomain.Enable([new("Document", "Request")]), "Fetch.enable", """{"patterns":[{"resourceType":"Document","requestStage":"Request"}]}"""),
        (new PageDomain.HandleJavaScriptDialog(false, "it's \"quoted\""), "Page.handleJavaScriptDialog", """{"accept":false,"promptText":"it\u0027s \u0022quoted\u0022"}"""),
    ];

    /// <summary>One row per case, by its index.</summary>
    public static TheoryData<int> Cases => [.. Enumerable.Range(0, _cases.Length)];

    /// <summary>
    /// A failing row shows only its index, counted from 0 in the array: 3 is Page.startScreencast.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_command_carries_its_method_and_the_protocols_parameter_names(int index)
    {
        var (command, method, parameters) = _cases[index];

        Assert.Equal(method, command.Method);
        Assert.Equal(parameters, Written(command));
    }

    private static string Written(IDevToolsCommand command)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer holds bytes back until it is flushed, which disposing it does; the buffer
        // must be read only after this block, or the text would be cut short or empty.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            DevToolsProtocol.WriteParameters(writer, command);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}

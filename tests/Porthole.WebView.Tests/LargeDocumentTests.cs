using System.Globalization;

namespace Porthole.WebView.Tests;

/// <summary>A very large document streams into the page as it would in the browser alone: the app never holds its body.</summary>
public sealed class LargeDocumentTests : IClassFixture<WebViewScene>
{
    private readonly WebViewScene _scene;

    public LargeDocumentTests(WebViewScene scene)
    {
        _scene = scene;
        scene.Server.LargePage("/large", 100L * 1024 * 1024);
        scene.Server.Page("/small", "<html><body>small</body></html>");
    }

    [Fact]
    public void A_hundred_megabyte_document_loads_with_its_headers_and_the_app_stays_small()
    {
        _scene.LoadAndWait(_scene.Server.Url("/small"));
        var rest = Resident();
        long peak = 0;
        _scene.Clear();

        _scene.View.Load(_scene.Server.Url("/large"));
        _scene.PumpUntil(
            () =>
            {
                peak = Math.Max(peak, Resident());
                return _scene.Finished.Count > 0;
            },
            "the large document to load",
            TimeSpan.FromSeconds(60));

        Assert.Equal((200, _scene.Server.Url("/large")), _scene.Finished[0]);
        Assert.Equal((ScriptResultCode.Success, "end a=1; b=2"), _scene.Evaluate("document.getElementById('end').textContent + ' ' + document.cookie"));
        // Read whole through DevTools to add the frame policy, this document took the app past a gigabyte.
        Assert.True(peak - rest < 200L << 20, $"the app grew by {(peak - rest) >> 20} MB");
    }

    private static long Resident()
    {
        var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
    }
}

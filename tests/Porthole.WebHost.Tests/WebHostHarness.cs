using App;
using AppModule.Startup;
using AppModule.Utility;
using Porthole.Advertising.Tests;
using Porthole.Engine;
using Porthole.HostBridge;
using Porthole.HostSdk;
using Porthole.Logging;
using Porthole.Panels;
using Porthole.TestSupport;
using Porthole.WebView;
using SDK;

namespace Porthole.WebHost.Tests;

/// <summary>
/// The headless app with the fake web view behind the "WebView" template name, a recording host registered
/// under the configured host names, and every engine log line kept.
/// </summary>
public class WebHostHarness : AppHarness
{
    public const string BaseAddress = "https://page.test/app?c=";

    public WebHostHarness()
        : this(null)
    {
    }

    /// <summary>A harness over <paramref name="saveFile"/>, which outlives it, or over a save file of its own.</summary>
    protected WebHostHarness(string? saveFile)
        : base(saveFile)
    {
        Engine.Services.Replace(new WebSettings { PageBaseAddress = BaseAddress });
        TemplateComponentTypes.Register(AppModule.Startup.AppInitialize.WebViewTemplateName, typeof(FakeWebView));
        RecordingHost.Install(Host, Services.HostClasses, Engine.Services.Get<HostSettings>());
        Engine.Log.AddListener(e =>
        {
            if (e.Channel == LogChannel.General)
            {
                EngineLines.Add((e.Level, e.Message));
            }
        });
        Engine.Application.UrlOpener = Opener;
    }

    public RecordingHost Host { get; } = new();

    public RecordingOpener Opener { get; } = new();

    public List<(LogLevel Level, string Message)> EngineLines { get; } = [];

    public IEnumerable<string> Errors => EngineLines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public IEnumerable<string> Reports => Host.Calls.Where(c => c.StartsWith("report", StringComparison.Ordinal));

    /// <summary>Opens the web host panel and runs its first frame, so the host SDK bridge has started.</summary>
    public (UILoad Panel, FakeWebView View) OpenWebHost()
    {
        var panel = UIKit.OpenPanel<UILoad>(UILevel.Base)!;
        Frame();
        return (panel, (FakeWebView)panel.webView!);
    }

    public override void Dispose()
    {
        TemplateComponentTypes.Register(AppModule.Startup.AppInitialize.WebViewTemplateName, typeof(Porthole.WebView.WebView));
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}

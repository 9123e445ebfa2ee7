using App;
using AppModule.Startup;
using AppModule.Utility;
using Porthole.Engine;
using Porthole.Framework;
using Porthole.Logging;
using Porthole.Panels;
using Porthole.Resources;
using Porthole.TestSupport;
using Porthole.UI.Text;
using Porthole.WebHost.Tests;
using Porthole.WebHost.Tests.Fuzz;
using Porthole.WebView;

namespace Porthole.Bench;

/// <summary>
/// The app without a window or browser, as the web host tests run it: the main panel over a fake web view that
/// parses each raw URL as the real one does, a host that records its report calls, an opener that records its
/// links, and the engine on a manual clock. Made and disposed on one thread.
/// </summary>
internal sealed class HeadlessBridgeApp : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("porthole-bridge-app-").FullName;
    private readonly FakeWebView _view;
    private int _errorLines;
    private int _warningLines;

    public HeadlessBridgeApp()
    {
        // Every link comes right after a click in the page, with no bound on how many a second, as the oracle expects.
        Engine = new GameEngine(Clock);
        Services = new AppServices(new BuildConfig { Storage = new StorageSettings { FilePath = Path.Combine(_folder, "save.dat") }, Web = new WebSettings { LinkIntervalMilliseconds = 0 } });
        Services.ComposeInto(Engine);
        Engine.Screen.SetMetrics(1280, 720, 0);
        Engine.Services.Add(new DefaultFont(new FontAsset("DejaVuSans", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf")))));
        ResKit.Init();
        UIKit.Root.SetResolution(AppInitialize.ReferenceWidth, AppInitialize.ReferenceHeight, 0);
        FrameworkLog.Level = FrameworkLogLevel.Error;
        AppArchitecture.Deinit();
        TemplateComponentTypes.Register(AppInitialize.WebViewTemplateName, typeof(FakeWebView));
        RecordingHost.Install(Host, Services.HostClasses, Services.Config.Host);
        Engine.Application.UrlOpener = Opener;
        Engine.Log.AddListener(e =>
        {
            _errorLines += e.Level == LogLevel.Error ? 1 : 0;
            _warningLines += e.Level == LogLevel.Warning ? 1 : 0;
        });
        var panel = UIKit.OpenPanel<UILoad>(UILevel.Base)!;
        Frame();
        _view = (FakeWebView)panel.webView!;
    }

    public ManualClock Clock { get; } = new();

    public GameEngine Engine { get; }

    public AppServices Services { get; }

    public RecordingHost Host { get; } = new();

    public RecordingOpener Opener { get; } = new();

    /// <summary>The main panel's web view.</summary>
    public FakeWebView View => _view;

    /// <summary>One frame step, a sixtieth of a second later.</summary>
    public void Frame()
    {
        Clock.Advance(1.0 / 60);
        Engine.Step();
    }

    /// <summary>Hands <paramref name="raw"/> to the bridge as the view would, and says what it did.</summary>
    public BridgeObservation Send(string raw)
    {
        Host.ReportArguments.Clear();
        Host.Calls.Clear();
        Opener.Opened.Clear();
        _errorLines = 0;
        _warningLines = 0;
        Exception? escaped = null;
        try
        {
            _view.ReportMessage(raw, sinceUserInput: TimeSpan.Zero);
        }
#pragma warning disable CA1031 // Whatever comes out of the handler is the finding.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            escaped = ex;
        }

        return new BridgeObservation([.. Host.ReportArguments], [.. Opener.Opened], _errorLines, _warningLines, escaped);
    }

    public void Dispose()
    {
        AppArchitecture.Deinit();
        Engine.Shutdown();
        TemplateComponentTypes.Register(AppInitialize.WebViewTemplateName, typeof(WebView.WebView));
        Services.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

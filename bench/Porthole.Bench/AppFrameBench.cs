using App;
using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using AppModule.Startup;
using AppModule.Tips;
using AppModule.Utility;
using BenchmarkDotNet.Attributes;
using Porthole.Engine;
using Porthole.Framework;
using Porthole.HostBridge;
using Porthole.HostSdk;
using Porthole.Panels;
using Porthole.Resources;
using Porthole.UI.Text;
using Porthole.WebView;
using SDK;

namespace Porthole.Bench;

/// <summary>
/// The app's own frame, headless: the frame step and the draw list of the main panel (the fake web view, shown),
/// with three tips and an interstitial ad open over it, against an engine with nothing in its scene.
/// </summary>
[MemoryDiagnoser]
public class AppFrameBench
{
    // A microsecond a frame keeps the tips and the ad on screen for every run BenchmarkDotNet makes, while every
    // timed piece of the scene (tweens, progress bar, scheduled steps) still does its work each frame.
    private const double FrameSeconds = 1e-6;

    private readonly ManualClock _clock = new();
    private readonly DrawList _list = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("porthole-appframe-").FullName;
    private GameEngine _empty = null!;
    private GameEngine _app = null!;
    private DesktopHostSdk? _sdk;

    [GlobalSetup]
    public void Setup()
    {
        _empty = new GameEngine(_clock);
        _empty.Screen.SetMetrics(1280, 720, 96);

        new BuildConfig
        {
            Storage = new StorageSettings { FilePath = Path.Combine(_folder, "save.dat") },
            Host = new HostSettings { RecordFile = Path.Combine(_folder, "host-calls.jsonl") },
            Web = new WebSettings { PageBaseAddress = "http://127.0.0.1:9/" },
        }.Use();
        _app = new GameEngine(_clock);
        _app.Screen.SetMetrics(1280, 720, 96);
        TextGraphic.DefaultFont ??= new FontAsset("DejaVuSans", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf")));
        ResKit.Init();
        UIKit.Root.SetResolution(AppInitialize.ReferenceWidth, AppInitialize.ReferenceHeight, 0);
        FrameworkLog.Level = FrameworkLogLevel.Error;
        TemplateComponentTypes.Register(AppInitialize.WebViewTemplateName, typeof(FakeWebView));
        AppArchitecture.Deinit();
        HostClassRegistry.Default = new HostClassRegistry();
        var host = HostSettings.Current;
        _sdk = DesktopHostSdk.Install(HostClassRegistry.Default, new HostSdkOptions { ClassName = host.ClassName, FieldName = host.FieldName, RecordFile = host.RecordFile });

        var panel = UIKit.OpenPanel<UILoad>(UILevel.Base)!;
        Step(_app, 1.0 / 60);
        var view = (FakeWebView)panel.webView!;
        view.ReportStarted("http://127.0.0.1:9/");
        view.ReportFinished(200, "http://127.0.0.1:9/");

        // A second of real frames: the page fades in and the ads load, then one interstitial and three tips open.
        for (var i = 0; i < 660; i++)
        {
            Step(_app, 1.0 / 60);
        }

        AppArchitecture.Interface.SendCommand(new Request { type = AdvertisingType.Interstitial, placement = "bench" });
        for (var i = 0; i < 3; i++)
        {
            TipsExtend.ShowTip($"Tip {i + 1}: a short line of text");
        }

        for (var i = 0; i < 30; i++)
        {
            Step(_app, 1.0 / 60);
        }

        if (!view.IsShown || !UIKit.OpenPanels.OfType<UISimulateAdvertising>().Any())
        {
            throw new InvalidOperationException("The app scene is not what this measures: the page or the ad is missing.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _app.MakeCurrent();
        AppArchitecture.Deinit();
        _app.Shutdown();
        _sdk?.Dispose();
        TemplateComponentTypes.Register(AppInitialize.WebViewTemplateName, typeof(Porthole.WebView.WebView));
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "empty scene: frame step + draw list")]
    public int EmptyFrame() => Step(_empty, FrameSeconds);

    [Benchmark(Description = "main panel + 3 tips + interstitial: frame step + draw list")]
    public int AppFrame() => Step(_app, FrameSeconds);

    private int Step(GameEngine engine, double seconds)
    {
        engine.MakeCurrent();
        _clock.Advance(seconds);
        engine.Step();
        SceneRenderer.BuildDrawList(engine, _list);
        return _list.Commands.Count;
    }
}

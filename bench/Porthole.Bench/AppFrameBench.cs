using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using AppModule.Startup;
using AppModule.Tips;
using BenchmarkDotNet.Attributes;
using Porthole.Engine;
using Porthole.Panels;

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

    private readonly DrawList _list = new();
    private HeadlessBridgeApp _app = null!;
    private GameEngine _empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        _app = new HeadlessBridgeApp();
        _empty = new GameEngine(_app.Clock);
        _empty.Screen.SetMetrics(1280, 720, 96);
        var view = _app.View;
        view.ReportStarted("http://127.0.0.1:9/");
        view.ReportFinished(200, "http://127.0.0.1:9/");

        // Eleven seconds of real frames: the page fades in and the ads load, then one interstitial and three tips open.
        for (var i = 0; i < 660; i++)
        {
            Step(_app.Engine, 1.0 / 60);
        }

        AppArchitecture.Interface.SendCommand(new Request { type = AdvertisingType.Interstitial, placement = "bench" });
        for (var i = 0; i < 3; i++)
        {
            TipsExtend.ShowTip($"Tip {i + 1}: a short line of text");
        }

        for (var i = 0; i < 30; i++)
        {
            Step(_app.Engine, 1.0 / 60);
        }

        if (!view.IsShown || !UIKit.OpenPanels.OfType<UISimulateAdvertising>().Any())
        {
            throw new InvalidOperationException("The app scene is not what this measures: the page or the ad is missing.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _app.Engine.MakeCurrent();
        _app.Dispose();
    }

    [Benchmark(Baseline = true, Description = "empty scene: frame step + draw list")]
    public int EmptyFrame() => Step(_empty, FrameSeconds);

    [Benchmark(Description = "main panel + 3 tips + interstitial: frame step + draw list")]
    public int AppFrame() => Step(_app.Engine, FrameSeconds);

    private int Step(GameEngine engine, double seconds)
    {
        engine.MakeCurrent();
        _app.Clock.Advance(seconds);
        engine.Step();
        SceneRenderer.BuildDrawList(engine, _list);
        return _list.Commands.Count;
    }
}

using AppModule.Advertising;
using AppModule.Startup;
using AppModule.Utility;
using Porthole.Engine;
using Porthole.Framework;
using Porthole.Logging;
using Porthole.Panels;
using Porthole.Resources;
using Porthole.UI.Text;
using Xunit;

namespace Porthole.Advertising.Tests;

/// <summary>
/// A fresh headless app per test: a new engine on a manual clock, the panel manager with the app's assets, and
/// a new architecture (the previous one is ended), with the save file in a folder of its own.
/// </summary>
public class AppHarness : IDisposable
{
    public const double FrameSeconds = 1.0 / 60;

    // Read once for every harness: the font is never changed.
    private static readonly Lazy<FontAsset> _font = new(() => new FontAsset("DejaVuSans", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf"))));

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "porthole-ads-" + Guid.NewGuid().ToString("N"));

    public AppHarness()
        : this(null)
    {
    }

    /// <summary>A harness over <paramref name="saveFile"/>, which outlives it, or over a save file of its own.</summary>
    protected AppHarness(string? saveFile)
    {
        // Architectures and framework log settings of this test's own, so tests run side by side.
        ArchitectureScope.Begin();
        Engine = new GameEngine(Clock);
        Services = new AppServices(new BuildConfig { Storage = new StorageSettings { FilePath = saveFile ?? Path.Combine(_folder, "save.dat") } });
        Services.ComposeInto(Engine);
        Engine.Screen.SetMetrics(1280, 720, 0);
        Engine.Services.Add(new DefaultFont(_font.Value));
        ResKit.Init();
        UIKit.Root.SetResolution(3200, 1440, 0);
        FrameworkLog.Level = FrameworkLogLevel.Warning;
        FrameworkLog.Sink = (level, message, _) => Log.Add((level, message));
        AppArchitecture.Deinit();
        Architecture = AppArchitecture.Interface;
    }

    public ManualClock Clock { get; } = new();

    public GameEngine Engine { get; }

    public AppServices Services { get; }

    public IArchitecture Architecture { get; }

    public List<(LogLevel Level, string Message)> Log { get; } = [];

    /// <summary>Seconds of clock time stepped since the harness was made.</summary>
    public double Now { get; private set; }

    public AbstractAdvertisingSystem Manager => Architecture.GetSystem<AbstractAdvertisingSystem>()!;

    public AbstractRewardVideoAdvertisingSystem Rewarded => Architecture.GetSystem<AbstractRewardVideoAdvertisingSystem>()!;

    public AbstractInterstitialAdvertisingSystem Interstitial => Architecture.GetSystem<AbstractInterstitialAdvertisingSystem>()!;

    /// <summary>Open ad panels, oldest first.</summary>
    public static List<UISimulateAdvertising> AdPanels => [.. UIKit.OpenPanels.OfType<UISimulateAdvertising>().Where(p => !p.IsClosingOrClosed)];

    public void Frame()
    {
        Clock.Advance(FrameSeconds);
        Now += FrameSeconds;
        Engine.Step();
    }

    /// <summary>Steps frames until <paramref name="seconds"/> more have passed.</summary>
    public void Advance(double seconds)
    {
        var until = Now + seconds - 1e-9;
        while (Now < until)
        {
            Frame();
        }
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; the seconds that took.</summary>
    public double AdvanceUntil(Func<bool> condition, double limitSeconds = 30)
    {
        var start = Now;
        while (!condition())
        {
            Assert.True(Now - start < limitSeconds, $"Still waiting after {limitSeconds} s.");
            Frame();
        }

        return Now - start;
    }

    public void Send<T>(T command) where T : ICommand => Architecture.SendCommand(command);

    /// <summary>A real pointer click on the middle of <paramref name="button"/>: press and release, a frame each.</summary>
    public void Click(Porthole.UI.Button button) => ClickAt(button.GetComponent<Porthole.UI.Image>()!.ScreenRect.Center);

    /// <summary>A real pointer click at a screen point: press and release, a frame each.</summary>
    public void ClickAt(System.Numerics.Vector2 at)
    {
        Engine.Input.Apply(new InputSnapshot { MousePosition = at, MouseDown = true });
        Frame();
        Engine.Input.Apply(new InputSnapshot { MousePosition = at, MouseDown = false });
        Frame();
        Engine.Input.Apply(new InputSnapshot { MousePosition = at });
    }

    public virtual void Dispose()
    {
        FrameworkLog.Sink = null;
        FrameworkLog.Level = FrameworkLogLevel.Info;
        AppArchitecture.Deinit();
        Engine.Shutdown();
        Services.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }

        GC.SuppressFinalize(this);
    }
}

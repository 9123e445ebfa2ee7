/*
 * Runs application start-up against a headless engine and checks the settings and the first panel
 * it leaves behind. EngineIn composes the services from _config, sets the screen and loads a
 * scene; AppInitialize.Init then takes no arguments and acts on that engine. Architecture,
 * cultures and log level are process-wide, so the constructor clears the architecture and Dispose
 * puts all three back. A test that needs other settings must replace _config before it calls
 * EngineIn.
 */
using System.Globalization;
using System.Numerics;
using AppModule.Startup;
using AppModule.Utility;
using Porthole.Engine;
using Porthole.Framework;
using Porthole.Panels;
using Porthole.UI;
using Xunit;

namespace Porthole.App.Tests;

[Collection(nameof(SharedArchitecture))]
public sealed class AppInitializeTests : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;

    // The first panel reaches the account and so the save file: a private one, never the user's.
    private readonly string _folder = Directory.CreateTempSubdirectory("porthole-startup-").FullName;

    private BuildConfig _config;

    public AppInitializeTests()
    {
        // An architecture left by an earlier test would carry its state into this one, so it is
        // dropped before anything is composed.
        AppArchitecture.Deinit();
        _config = Config();
    }

    private StorageSettings Storage => new() { FilePath = Path.Combine(_folder, "save.dat") };

    /// <summary>
    /// With no culture given, the start-up settings keep their defaults. Both branches use the
    /// private save file.
    /// </summary>
    private BuildConfig Config(string? culture = null) =>
        culture is null ? new BuildConfig { Storage = Storage } : new BuildConfig { Storage = Storage, Startup = new StartupSettings { Culture = culture } };

    public void Dispose()
    {
        // The architecture is torn down while its save folder still exists. Null for the two
        // default cultures makes new threads use the system's culture again.
        AppArchitecture.Deinit();
        Directory.Delete(_folder, recursive: true);
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
        CultureInfo.DefaultThreadCurrentCulture = null;
        CultureInfo.DefaultThreadCurrentUICulture = null;
        FrameworkLog.Level = FrameworkLogLevel.Info;
    }

    /// <summary>
    /// The scene is loaded last, so services and screen metrics are in place by the time Init looks
    /// at them.
    /// </summary>
    private GameEngine EngineIn(string sceneName, int width = 1280, int height = 720, float dpi = 0)
    {
        var engine = new GameEngine(new ManualClock());
        new AppServices(_config).ComposeInto(engine);
        engine.Screen.SetMetrics(width, height, dpi);
        engine.Scenes.RegisterScene(sceneName);
        engine.Scenes.LoadScene(sceneName);
        return engine;
    }

    [Theory]
    [InlineData("Launch")]
    [InlineData("MAIN")]
    [InlineData("lAuNcH")]
    public void In_a_start_scene_of_any_case_every_setting_is_applied_and_the_first_panel_opens(string sceneName)
    {
        _config = Config("de-DE");
        var engine = EngineIn(sceneName);
        // Turned on first, so that the false asserted below can only come from start-up.
        engine.Input.MultiTouchEnabled = true;

        AppInitialize.Init();

        Assert.NotNull(GameObject.Find(engine.Services.Get<LogSettings>().ConsoleObjectName)?.GetComponent<Porthole.LogConsole.LogConsoleView>());
        Assert.Equal(FrameworkLogLevel.Error, FrameworkLog.Level);
        Assert.Equal(60, engine.Application.TargetFrameRate);
        Assert.False(engine.Input.MultiTouchEnabled);
        Assert.Equal(SleepMode.NeverSleep, engine.Application.SleepMode);
        Assert.Equal("de-DE", CultureInfo.CurrentCulture.Name);
        Assert.Equal("de-DE", CultureInfo.DefaultThreadCurrentCulture?.Name);
        Assert.Equal(new Vector2(3200, 1440), UIKit.Root.ReferenceResolution);
        var panel = Assert.Single(UIKit.OpenPanels);
        Assert.Equal(AppInitialize.FirstPanelName, panel.Info.TemplateName);
        Assert.Equal(UILevel.Base, panel.Info.Level);
    }

    [Fact]
    public void Any_other_scene_changes_nothing()
    {
        // A name outside the start scenes makes Init leave without touching anything, so the
        // assertions below look for the untouched values.
        var engine = EngineIn("credits");

        AppInitialize.Init();

        Assert.Null(GameObject.Find(engine.Services.Get<LogSettings>().ConsoleObjectName));
        Assert.Equal(FrameworkLogLevel.Info, FrameworkLog.Level);
        Assert.True(engine.Input.MultiTouchEnabled);
        Assert.Equal(SleepMode.SystemSetting, engine.Application.SleepMode);
        Assert.Empty(UIKit.OpenPanels);
    }

    /// <summary>
    /// The quotient is the whole part of the long side over the short one: 1280 / 720 is 1.78 and
    /// gives 1, 2400 / 1080 is 2.22 and gives 2. The expected 1 weighs height alone and 0 width
    /// alone.
    /// </summary>
    [Theory]
    // 1280x720 at the fallback 160 dpi is a 9.2 in screen of quotient 1: a tablet, scaled by height.
    [InlineData(1280, 720, 0f, 1f)]
    // 2400x1080 has quotient 2: never a tablet, scaled by width.
    [InlineData(2400, 1080, 400f, 0f)]
    public void The_root_canvas_matches_height_on_tablets_and_width_otherwise(int width, int height, float dpi, float match)
    {
        _ = EngineIn("launch", width, height, dpi);

        AppInitialize.Init();

        Assert.Equal(match, UIKit.Root.MatchWidthOrHeight);
    }

    [Fact]
    public void The_engine_runs_start_up_by_itself_after_the_first_scene_loads()
    {
        // EngineIn is not used because it loads a scene itself, and here Start has to do that.
        var engine = new GameEngine(new ManualClock());
        new AppServices(_config).ComposeInto(engine);
        StartScenes.Register(engine, _config.Startup);

        // Init is not called by the test: the engine finds it through the assembly passed in. The
        // start scenes are registered beforehand so that FirstScene can be loaded.
        engine.Start([typeof(AppInitialize).Assembly], _config.Startup.FirstScene);

        Assert.Equal(AppInitialize.FirstPanelName, Assert.Single(UIKit.OpenPanels).Info.TemplateName);
    }
}

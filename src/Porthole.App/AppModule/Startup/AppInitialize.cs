using System.Globalization;
using AppModule.Extends;
using Porthole.Engine;
using Porthole.Framework;
using Porthole.Panels;
using Porthole.Resources;
using Porthole.WebView;

namespace AppModule.Startup;

/// <summary>
/// The app's entry point, run by the engine once after the first scene has loaded: configures the engine for
/// the whole run, initialises the resource loader and opens the first panel.
/// </summary>
public static class AppInitialize
{
    /// <summary>Canvas reference width in canvas units.</summary>
    public const float ReferenceWidth = 3200;

    /// <summary>Canvas reference height in canvas units.</summary>
    public const float ReferenceHeight = 1440;

    /// <summary>Frames per second the app aims for.</summary>
    public const int TargetFrameRate = 60;

    /// <summary>Density assumed when the screen reports none.</summary>
    public const float FallbackDpi = 160;

    /// <summary>Smallest diagonal, in inches, of a tablet.</summary>
    public const float TabletMinimumDiagonalInches = 7.0f;

    /// <summary>Integer aspect quotient (long side ÷ short side) below which a screen can be a tablet.</summary>
    public const int TabletAspectBound = 2;

    /// <summary>The name panel templates give the web view component.</summary>
    public const string WebViewTemplateName = "WebView";

    /// <summary>Name of the first panel's template: the consent dialog's name.</summary>
    public const string FirstPanelName = "UIConfirm";

    /// <summary>Configures the engine and opens the first panel, when the active scene is a start scene.</summary>
    [RunOnLoad(LoadPhase.AfterFirstSceneLoaded)]
    public static void Init()
    {
#pragma warning disable RS0030 // The engine's load hook takes no arguments: it configures the running engine.
        var engine = GameEngine.Current;
#pragma warning restore RS0030
        var startup = engine.Services.Get<StartupSettings>();
        var log = engine.Services.Get<LogSettings>();
        var sceneName = engine.Scenes.ActiveScene.Name.ToLowerInvariant();
        if (!startup.StartScenes.Contains(sceneName, StringComparer.Ordinal))
        {
            return;
        }

        var console = new GameObject(engine, log.ConsoleObjectName);
        console.AddComponent<Porthole.LogConsole.LogConsoleView>();
        engine.Scenes.DontDestroyOnLoad(console);

        FrameworkLog.Level = FrameworkLogLevel.Error;
        engine.Application.TargetFrameRate = TargetFrameRate;
        engine.Input.MultiTouchEnabled = false;
        engine.Random.InitState(unchecked((int)DateTime.Now.Ticks));
        engine.Application.SleepMode = SleepMode.NeverSleep;

        var culture = new CultureInfo(startup.Culture);
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;

        UIKit.Root.SetResolution(ReferenceWidth, ReferenceHeight, IsTablet() ? 1f : 0f);
        ResKit.Init();
        RegisterWebView();
        UIKit.OpenPanel(FirstPanelName, UILevel.Base);
        FrameworkLog.Info(log.StartupLine);
    }

    /// <summary>
    /// Lets panel templates name the web view "WebView". A component registered under that name before
    /// start-up (a test's fake view) is kept.
    /// </summary>
    public static void RegisterWebView()
    {
        if (!TemplateComponentTypes.ShortNames.Contains(WebViewTemplateName))
        {
            TemplateComponentTypes.Register(WebViewTemplateName, typeof(WebView));
        }
    }

    /// <summary>Whether the screen is a tablet's: an aspect quotient below 2 and a diagonal of 7 inches or more.</summary>
    public static bool IsTablet()
    {
#pragma warning disable RS0030 // A static question about the running engine's screen.
        var screen = GameEngine.Current.Screen;
#pragma warning restore RS0030
        return IsTablet(screen.Width, screen.Height, screen.Dpi);
    }

    /// <summary>The tablet test for a screen of the given pixels and density (0 or less means unknown).</summary>
    public static bool IsTablet(int width, int height, float dpi)
    {
        var density = dpi > 0 ? dpi : FallbackDpi;
        var w = width / density;
        var h = height / density;
        var diagonalInches = MathF.Sqrt((w * w) + (h * h));
        var shortSide = Math.Min(width, height);
        if (shortSide <= 0)
        {
            return false;
        }

        var aspect = Math.Max(width, height) / shortSide;
        return aspect < TabletAspectBound && diagonalInches >= TabletMinimumDiagonalInches;
    }
}

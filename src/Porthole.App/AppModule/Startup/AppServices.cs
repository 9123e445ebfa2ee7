using App;
using AppModule.Utility;
using Porthole.Engine;
using Porthole.Framework;
using Porthole.HostBridge;
using Porthole.HostSdk;
using Porthole.Logging;
using Porthole.WebView;

namespace AppModule.Startup;

/// <summary>
/// What the app is composed of, made once at start-up from its configuration: the settings records, the log,
/// the save file, the host classes and the host SDK, the bundled page, the web view factory and, once the window
/// is open, the engine.
/// <see cref="ComposeInto"/> hands each service to the engine, where the components take theirs.
/// </summary>
public sealed class AppServices : IDisposable
{
    private GameEngine? _engine;
    private DesktopHostSdk? _hostSdk;

    /// <summary>The services of <paramref name="config"/>, the page's profile as <paramref name="browserProfile"/> claimed it (else unclaimed); nothing starts until asked.</summary>
    public AppServices(BuildConfig config, KeptBrowserProfile? browserProfile = null)
    {
        Config = config ?? throw new ArgumentNullException(nameof(config));
        BrowserProfile = browserProfile ?? new KeptBrowserProfile();
        HostClasses = new HostClassRegistry(Log);
        SaveFile = new PreparedSaveFile(config.Storage, Log);
        Page = new BundledPage(config.Web, Log, BrowserProfile);
    }

    /// <summary>The page's browser profile in the user's data folder, once the app holds that folder's lock.</summary>
    public KeptBrowserProfile BrowserProfile { get; }

    /// <summary>Every settings record of the build.</summary>
    public BuildConfig Config { get; }

    /// <summary>The app's log: the engine's once it is composed, standard error before.</summary>
    public ForwardingLog Log { get; } = new();

    /// <summary>The host classes the app's bridge reaches by name.</summary>
    public HostClassRegistry HostClasses { get; }

    /// <summary>The save file the store opens.</summary>
    public PreparedSaveFile SaveFile { get; }

    /// <summary>The page bundled with the app and its server.</summary>
    public BundledPage Page { get; }

    /// <summary>What makes the pages of the app's web views, with the browser started early beside the window.</summary>
    public WebViewFactory WebViews { get; } = new();

    /// <summary>The engine the services were handed to; throws before <see cref="ComposeInto"/>.</summary>
    public GameEngine Engine => _engine ?? throw new InvalidOperationException("The app's engine has not been composed yet.");

    /// <summary>The host SDK; throws before <see cref="InstallHostSdk"/>.</summary>
    public DesktopHostSdk HostSdk => _hostSdk ?? throw new InvalidOperationException("The host SDK has not been installed yet.");

    /// <summary>Starts reading the save file and deriving its key on a worker.</summary>
    public Task PrepareSaveFile() => Storage.Prepare(SaveFile);

    /// <summary>Makes the desktop host SDK and registers it among <see cref="HostClasses"/> under the configured names.</summary>
    public DesktopHostSdk InstallHostSdk(TimeProvider? time = null)
    {
        if (_hostSdk is not null)
        {
            throw new InvalidOperationException("The host SDK is installed already.");
        }

        _hostSdk = DesktopHostSdk.Install(HostClasses, Config.Host, time);
        return _hostSdk;
    }

    /// <summary>
    /// Hands every service to <paramref name="engine"/>: its components take them from there. From now on the
    /// app's log (and the framework's) writes to the engine's.
    /// </summary>
    public void ComposeInto(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (_engine is not null)
        {
            throw new InvalidOperationException("The app's services were handed to an engine already.");
        }

        _engine = engine;
        Config.ProvideTo(engine.Services);
        engine.Services.Add(HostClasses);
        engine.Services.Add(SaveFile);
        engine.Services.Add(Page);
        engine.Services.Add(BrowserProfile);
        engine.Services.Add(WebViews);
        engine.Services.Add(this);
        Log.Target = engine.Log;
        FrameworkLog.Log = engine.Log;
    }

    /// <summary>Stops the host SDK's writer; the log goes back to standard error.</summary>
    public void Dispose()
    {
        _hostSdk?.Dispose();
        Log.Target = null;
    }
}

using AppModule.Advertising.AdvertisingCommandEvent;
using Porthole.Engine;
using Porthole.Framework;
using Porthole.Scheduling;

namespace AppModule.Advertising;

/// <summary>
/// The advertising manager: holds the typed system of each kind, owns the advertising-wide switch, and keeps
/// ads loaded: at once after a close, ten seconds after a failed load or show.
/// </summary>
public abstract class AbstractAdvertisingSystem : AbstractSystem
{
    /// <summary>The engine of the architecture this system belongs to.</summary>
    protected internal GameEngine Engine => ((AppModule.Startup.IEngineArchitecture)this.GetArchitecture()).Engine;

    /// <summary>Seconds between a failed load or show and the next load.</summary>
    public const double RetryDelaySeconds = 10;

    private readonly Dictionary<AdvertisingType, AbstractTypeAdvertisingSystem> _systems = [];
    private bool _started;

    /// <summary>Whether advertising as a whole may show ads.</summary>
    public bool isEnabled = true;

    /// <summary>Whether <see cref="Init"/> has run.</summary>
    public bool IsStarted => _started;

    /// <summary>The kinds the manager keeps loaded.</summary>
    public IReadOnlyCollection<AdvertisingType> Kinds => _systems.Keys;

    /// <summary>The typed system the manager keeps loaded for <paramref name="type"/>, or null.</summary>
    public AbstractTypeAdvertisingSystem? SystemOf(AdvertisingType type) => _systems.GetValueOrDefault(type);

    /// <summary>
    /// Starts advertising: fills the table from the registered rewarded-video and interstitial systems and
    /// registers the reload handlers before anyone else. Runs once; later calls do nothing.
    /// </summary>
    public virtual void Init()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        if (this.GetSystem<AbstractRewardVideoAdvertisingSystem>() is { } rewarded)
        {
            _systems[AdvertisingType.RewardedVideo] = rewarded;
        }

        if (this.GetSystem<AbstractInterstitialAdvertisingSystem>() is { } interstitial)
        {
            _systems[AdvertisingType.Interstitial] = interstitial;
        }

        this.RegisterEvent<Close>(OnClose);
        this.RegisterEvent<LoadFail>(OnLoadFail);
        this.RegisterEvent<ShowFail>(OnShowFail);
    }

    /// <inheritdoc />
    protected abstract override void OnInit();

    private void OnClose(Close e) => Reload(e.type);

    private void OnLoadFail(LoadFail e) => ReloadLater(e.type);

    private void OnShowFail(ShowFail e) => ReloadLater(e.type);

    private void ReloadLater(AdvertisingType type) =>
        // Global on purpose: closing panels must not cancel a retry. Each failure schedules its own.
        Engine.Scheduler().Delay(RetryDelaySeconds, () => Reload(type));

    private void Reload(AdvertisingType type)
    {
        if (!_systems.TryGetValue(type, out var system))
        {
            return;
        }

        // Guarded so that a failing load does not keep the event's later handlers from running.
        AdvertisingGuard.Run(system.LoadAd, Engine.Services.Get<AdvertisingSettings>().HandlerFailedPrefix);
    }
}

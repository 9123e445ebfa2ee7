using System.Globalization;
using AppModule.Advertising.AdvertisingCommandEvent;
using Porthole.Engine;
using Porthole.Framework;

namespace AppModule.Advertising;

/// <summary>
/// Serves one ad kind: knows whether an ad is loaded and may be shown now, loads, shows and hides ads, and
/// reports everything that happens to them as the advertising commands. Follows its ad's state from those
/// commands and writes each change to the advertising trace.
/// </summary>
public abstract class AbstractTypeAdvertisingSystem : AbstractSystem
{
    /// <summary>The engine of the architecture this system belongs to.</summary>
    protected internal GameEngine Engine => ((AppModule.Startup.IEngineArchitecture)this.GetArchitecture()).Engine;

    /// <summary>Whether this kind may show ads.</summary>
    public bool isEnabled = true;

    /// <summary>Whether an ad of this kind is loaded and can be shown.</summary>
    public readonly BindableProperty<bool> isLoaded = new(false);

    /// <summary>Where the kind's ad is now; each change is one line of the advertising trace.</summary>
    public readonly BindableProperty<AdvertisingState> state = new(AdvertisingState.NotLoaded);

    /// <summary>Whether the kind is out of any cooldown.</summary>
    protected readonly BindableProperty<bool> canShow = new(true);

    private string? _lastError;
    private AdvertisingState _shownState = AdvertisingState.NotLoaded;

    /// <summary>The kind this system serves.</summary>
    public abstract AdvertisingType Type { get; set; }

    /// <summary>Shows an ad of the kind for <paramref name="placement"/> (which may be absent).</summary>
    public abstract void ShowAd(string? placement);

    /// <summary>Takes the kind's ad off the screen.</summary>
    public abstract void HideAd(string? placement);

    /// <summary>The system's start-up, called by the advertising manager: follows the kind's loads, shows and failures.</summary>
    public virtual void Init()
    {
        this.RegisterEvent<Loaded>(OnLoaded);
        this.RegisterEvent<LoadFail>(OnLoadFail);
        this.RegisterEvent<Open>(e => Follow(e.type, AdvertisingState.Showing));
        this.RegisterEvent<Close>(e => Follow(e.type, isLoaded.Value ? AdvertisingState.Loaded : AdvertisingState.NotLoaded));
        this.RegisterEvent<ShowFail>(e => Follow(e.type, AdvertisingState.ShowFailed));
        state.Register(OnStateChanged);
    }

    /// <summary>Loads the next ad of the kind.</summary>
    public abstract void LoadAd();

    /// <summary>True when advertising, this kind, its cooldown and its loaded state all allow an ad now.</summary>
    public bool IsReady()
    {
        var manager = this.GetSystem<AbstractAdvertisingSystem>();
        return manager is { isEnabled: true } && isEnabled && canShow.Value && isLoaded.Value;
    }

    /// <summary>Reports that an ad of the kind has come on screen.</summary>
    public void ReportOpen() => this.SendCommand(new Open { type = Type });

    /// <summary>Reports that the kind's ad has gone.</summary>
    public void ReportClose() => this.SendCommand(new Close { type = Type });

    /// <summary>Reports that showing an ad of the kind failed.</summary>
    public void ReportShowFail() => this.SendCommand(new ShowFail { type = Type });

    /// <summary>Reports that the user earned the reward.</summary>
    public void ReportReward() => this.SendCommand(new Reward { type = Type });

    /// <summary>Reports a click on the kind's ad.</summary>
    public void ReportClick() => this.SendCommand(new Click { type = Type });

    /// <summary>Reports what an impression earned.</summary>
    public void ReportRevenue(AdvertisingInfo info) => this.SendCommand(new Revenue { type = Type, info = info });

    /// <summary>Reports that a load of the kind has begun (a state change only; there is no command for it).</summary>
    public void ReportLoading() => state.Value = AdvertisingState.Loading;

    /// <summary>Reports that an ad of the kind is loaded.</summary>
    public void ReportLoaded() => this.SendCommand(new Loaded { type = Type });

    /// <summary>Reports that loading failed with <paramref name="error"/>.</summary>
    public void ReportLoadFail(string? error) => this.SendCommand(new LoadFail { type = Type, error = error });

    /// <inheritdoc />
    protected override void OnInit()
    {
    }

    private void OnLoaded(Loaded e)
    {
        if (e.type == Type)
        {
            isLoaded.Value = true;
            Follow(e.type, AdvertisingState.Loaded);
        }
    }

    private void OnLoadFail(LoadFail e)
    {
        if (e.type == Type)
        {
            isLoaded.Value = false;
            _lastError = e.error;
            Follow(e.type, AdvertisingState.LoadFailed);
        }
    }

    private void Follow(AdvertisingType type, AdvertisingState next)
    {
        if (type == Type)
        {
            state.Value = next;
        }
    }

    private void OnStateChanged(AdvertisingState next)
    {
        var settings = Engine.Services.Get<AdvertisingSettings>();
        var detail = string.Empty;
        if (next == AdvertisingState.LoadFailed && !string.IsNullOrEmpty(_lastError))
        {
            detail = string.Format(CultureInfo.InvariantCulture, settings.ErrorDetailFormat, _lastError);
        }

        // A failure is followed by a load RetryDelaySeconds later when the manager keeps this kind loaded.
        if (next is AdvertisingState.LoadFailed or AdvertisingState.ShowFailed
            && this.GetSystem<AbstractAdvertisingSystem>() is { IsStarted: true } manager
            && ReferenceEquals(manager.SystemOf(Type), this))
        {
            detail += string.Format(CultureInfo.InvariantCulture, settings.RetryDetailFormat, AbstractAdvertisingSystem.RetryDelaySeconds);
        }

        AdvertisingTrace.Write(Engine.Log, settings.StateLineFormat, Type.ToString(), _shownState.ToString(), next.ToString(), detail);
        _shownState = next;
    }
}

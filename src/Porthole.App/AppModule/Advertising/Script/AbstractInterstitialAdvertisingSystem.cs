using AppModule.Advertising.AdvertisingCommandEvent;
using Porthole.Engine;
using Porthole.Framework;
using Porthole.Scheduling;

namespace AppModule.Advertising;

/// <summary>
/// Base of interstitial systems, with the cooldown: no interstitial during the first ten seconds after start-up
/// nor during the ten seconds after an interstitial or a rewarded video has closed.
/// </summary>
public abstract class AbstractInterstitialAdvertisingSystem : AbstractTypeAdvertisingSystem
{
    /// <summary>Seconds of the cooldown.</summary>
    public const double CooldownSeconds = 10;

    private double _cooldownEndsSeconds;

    /// <inheritdoc />
    public override AdvertisingType Type { get; set; } = AdvertisingType.Interstitial;

    /// <summary>Seconds of engine time left in the current cooldown; 0 when the kind is out of it.</summary>
    public double CooldownRemainingSeconds =>
        canShow.Value || Engine is not { } engine ? 0 : Math.Max(0, _cooldownEndsSeconds - engine.Time.TimeSeconds);

    /// <summary>Starts the kind in a cooldown and starts one again at every close of a full-screen ad.</summary>
    public override void Init()
    {
        base.Init();
        canShow.Value = false;
        canShow.RegisterWithInitValue(OnCanShowChanged);
        this.RegisterEvent<Close>(OnClose);
    }

    private void OnCanShowChanged(bool value)
    {
        if (!value)
        {
            AdvertisingTrace.Write(Engine.Log, Engine.Services.Get<AdvertisingSettings>().CooldownLineFormat, Type.ToString(), CooldownSeconds);

            // Global: the cooldown ends ten seconds after the close that began it, whatever closes meanwhile.
            var engine = Engine;
            _cooldownEndsSeconds = engine.Time.TimeSeconds + CooldownSeconds;
            engine.Scheduler().Delay(CooldownSeconds, AllowShow);
        }
        else
        {
            AdvertisingTrace.Write(Engine.Log, Engine.Services.Get<AdvertisingSettings>().CooldownOverLineFormat, Type.ToString());
        }
    }

    private void AllowShow() => canShow.Value = true;

    private void OnClose(Close e)
    {
        if (e.type is AdvertisingType.Interstitial or AdvertisingType.RewardedVideo)
        {
            canShow.Value = false;
        }
    }
}

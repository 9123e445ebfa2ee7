using Porthole.Engine;
using Porthole.Scheduling;

namespace AppModule.Advertising;

/// <summary>
/// The ad network behind a simulated system: one ad at a time, kept after it is shown. A load takes
/// <see cref="AdvertisingSettings.SimulatedLoadMilliseconds"/> and gets no fill at
/// <see cref="AdvertisingSettings.SimulatedNoFillPercent"/>; a show fails at
/// <see cref="AdvertisingSettings.SimulatedShowFailPercent"/> and drops the ad. All three are off by default.
/// </summary>
internal sealed class SimulatedNetwork(AbstractTypeAdvertisingSystem system)
{
    private bool _loading;

    /// <summary>Starts a load unless an ad is loaded or one is already on its way.</summary>
    public void Load()
    {
        if (_loading || system.isLoaded.Value)
        {
            return;
        }

        _loading = true;
        system.ReportLoading();
        var seconds = system.Engine.Services.Get<AdvertisingSettings>().SimulatedLoadMilliseconds / 1000.0;
        if (seconds <= 0)
        {
            Finish();
        }
        else
        {
            // Global, like the manager's retries: closing panels must not lose a load under way.
            system.Engine.Scheduler().Delay(seconds, Finish);
        }
    }

    /// <summary>Whether this show fails; a failed show drops the ad, so the next load fetches a new one.</summary>
    public bool ShowFails()
    {
        if (!Happens(system.Engine.Services.Get<AdvertisingSettings>().SimulatedShowFailPercent))
        {
            return false;
        }

        system.isLoaded.Value = false;
        return true;
    }

    private bool Happens(int percent) =>
        percent >= 100 || (percent > 0 && system.Engine.Random.Range(0, 100) < percent);

    private void Finish()
    {
        _loading = false;
        var settings = system.Engine.Services.Get<AdvertisingSettings>();
        if (Happens(settings.SimulatedNoFillPercent))
        {
            system.ReportLoadFail(settings.NoFillError);
        }
        else
        {
            system.ReportLoaded();
        }
    }
}

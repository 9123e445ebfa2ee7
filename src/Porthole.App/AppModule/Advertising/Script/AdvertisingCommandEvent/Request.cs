using System.Globalization;
using AppModule.Extends;
using AppModule.Startup;
using Porthole.Engine;
using Porthole.Framework;

namespace AppModule.Advertising.AdvertisingCommandEvent;

/// <summary>
/// Asks for an ad: replaces a pending request of the same kind and placement, binds the callbacks to the
/// outcome events for as long as the request is pending, asks the kind's system to show an ad, and then
/// publishes itself as its event.
/// </summary>
public sealed class Request : AbstractCommand
{
    /// <summary>The ad kind.</summary>
    public AdvertisingType type;

    /// <summary>Where in the app the ad is asked for; may be absent.</summary>
    public string? placement;

    /// <summary>Runs when an ad opens while the request is pending.</summary>
    public Action? onOpen;

    /// <summary>Runs when an ad closes; ends the request.</summary>
    public Action? onClose;

    /// <summary>Runs when showing an ad fails; ends the request.</summary>
    public Action? onShowFail;

    /// <summary>Runs on the main-thread dispatcher's next frame step after a reward.</summary>
    public Action? onReward;

    /// <summary>Runs when an ad is clicked.</summary>
    public Action? onClick;

    /// <summary>The name, in <paramref name="engine"/>'s texts, of the tracking object of a request of <paramref name="type"/> and <paramref name="placement"/>.</summary>
    public static string TrackingName(GameEngine engine, AdvertisingType type, string? placement)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return string.Format(CultureInfo.InvariantCulture, engine.Services.Get<AdvertisingSettings>().TrackingNameFormat, type.ToString(), placement ?? string.Empty);
    }

    /// <summary>The tracking objects of the pending requests in <paramref name="engine"/>'s loaded scenes.</summary>
    public static List<AdvertisingObject> PendingTrackingObjects(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var found = new List<AdvertisingObject>();
        foreach (var scene in engine.Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                foreach (var marker in root.GetComponentsInChildren<AdvertisingObject>(includeInactive: true))
                {
                    if (marker.GameObject.DestroyState == DestroyState.Alive)
                    {
                        found.Add(marker);
                    }
                }
            }
        }

        return found;
    }

    /// <inheritdoc />
    protected override void OnExecute()
    {
        var engine = ((IEngineArchitecture)GetArchitecture()).Engine;
        var name = TrackingName(engine, type, placement);
        foreach (var earlier in PendingTrackingObjects(engine))
        {
            if (string.Equals(earlier.GameObject.Name, name, StringComparison.Ordinal))
            {
                EngineObject.Destroy(earlier.GameObject);
            }
        }

        var tracking = new GameObject(engine, name);
        tracking.AddComponent<AdvertisingObject>();
        Bind(tracking, engine.Services.Get<AdvertisingSettings>().HandlerFailedPrefix);

        AdvertisingSystems.Find(GetArchitecture(), type)?.ShowAd(placement);
        this.SendEvent(this);
    }

    private void Bind(GameObject tracking, string failedPrefix)
    {
        var architecture = GetArchitecture();
        var open = onOpen;
        var close = onClose;
        var showFail = onShowFail;
        var reward = onReward;
        var click = onClick;

        // A destroy takes effect at the end of the frame; until then an ended or replaced request ignores
        // events, so its callbacks never run after it ended.
        bool Ended() => tracking.DestroyState != DestroyState.Alive;

        architecture.RegisterEvent<Open>(_ =>
        {
            if (!Ended())
            {
                AdvertisingGuard.Run(open, failedPrefix);
            }
        }).UnregisterWhenGameObjectDestroyed(tracking);

        architecture.RegisterEvent<Close>(_ =>
        {
            if (!Ended())
            {
                AdvertisingGuard.Run(close, failedPrefix);
                EngineObject.Destroy(tracking);
            }
        }).UnregisterWhenGameObjectDestroyed(tracking);

        architecture.RegisterEvent<ShowFail>(_ =>
        {
            if (!Ended())
            {
                AdvertisingGuard.Run(showFail, failedPrefix);
                EngineObject.Destroy(tracking);
            }
        }).UnregisterWhenGameObjectDestroyed(tracking);

        architecture.RegisterEvent<Reward>(_ =>
        {
            if (!Ended())
            {
                // Never inside the event: the dispatcher runs it in its next frame step, after the Close
                // that follows a reward has been handled.
                MainThreadDispatcher.Instance.Enqueue(() => AdvertisingGuard.Run(reward, failedPrefix));
            }
        }).UnregisterWhenGameObjectDestroyed(tracking);

        architecture.RegisterEvent<Click>(_ =>
        {
            if (!Ended())
            {
                AdvertisingGuard.Run(click, failedPrefix);
            }
        }).UnregisterWhenGameObjectDestroyed(tracking);
    }
}

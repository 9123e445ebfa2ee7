/*
 * Subscribes to an architecture's advertising events and writes each as a line such as "Close
 * Interstitial", in the order the handlers run, so that a test can compare a whole sequence at
 * once. It hears only what is sent after it is constructed, and it has no way to unsubscribe.
 */
using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using AppModule.Extends;
using Porthole.Framework;
using Porthole.Panels;

namespace Porthole.Advertising.Tests;

/// <summary>Records every advertising event of an architecture as "Event Kind".</summary>
public sealed class AdEventRecorder
{
    /// <summary>
    /// Passing the same list to several recorders merges their reports into one sequence; without
    /// one, each starts its own empty list.
    /// </summary>
    public AdEventRecorder(IArchitecture architecture, List<string>? into = null)
    {
        Events = into ?? [];
        architecture.RegisterEvent<Open>(e => Events.Add($"Open {e.type}"));
        architecture.RegisterEvent<Close>(e => Events.Add($"Close {e.type}"));
        architecture.RegisterEvent<ShowFail>(e => Events.Add($"ShowFail {e.type}"));
        architecture.RegisterEvent<Reward>(e => Events.Add($"Reward {e.type}"));
        architecture.RegisterEvent<Click>(e => Events.Add($"Click {e.type}"));
        architecture.RegisterEvent<Revenue>(e => Events.Add($"Revenue {e.type}"));
        architecture.RegisterEvent<Loaded>(e => Events.Add($"Loaded {e.type}"));
        architecture.RegisterEvent<LoadFail>(e => Events.Add($"LoadFail {e.type}"));
        architecture.RegisterEvent<Request>(e => Events.Add($"Request {e.type}"));
    }

    public List<string> Events { get; }
}

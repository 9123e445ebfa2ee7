/*
 * Puts the simulated manager over two recording systems, so tests see its decisions without any ad
 * being shown. No banner system is registered, which leaves one kind unanswered for tests that
 * need it. Engine is taken from GameEngine.Current at construction, so the engine must exist
 * first.
 */
using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using AppModule.Extends;
using AppModule.Startup;
using Porthole.Engine;
using Porthole.Framework;
using Porthole.Panels;

namespace Porthole.Advertising.Tests;

/// <summary>The simulated manager over systems that record what is asked of them.</summary>
public sealed class ProbeArchitecture : Architecture<ProbeArchitecture>, IEngineArchitecture
{
    /// <inheritdoc />
#pragma warning disable RS0030 // Made on first use through its static instance, like the app's architecture.
    public GameEngine Engine { get; } = GameEngine.Current;
#pragma warning restore RS0030

    protected override void Init()
    {
        RegisterSystem<AbstractAdvertisingSystem>(new SimulateAdvertisingSystem());
        RegisterSystem<AbstractRewardVideoAdvertisingSystem>(new ProbeRewardVideoSystem());
        RegisterSystem<AbstractInterstitialAdvertisingSystem>(new ProbeInterstitialSystem());
    }
}

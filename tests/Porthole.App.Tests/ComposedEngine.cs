using AppModule.Startup;
using Porthole.Engine;
using Porthole.HostBridge;

namespace Porthole.App.Tests;

/// <summary>Engines composed as the app composes its own: every settings record of the build and the host classes.</summary>
internal static class ComposedEngine
{
    public static GameEngine New(IClock? clock = null, BuildConfig? config = null)
    {
        var engine = new GameEngine(clock ?? new ManualClock());
        (config ?? new BuildConfig()).ProvideTo(engine.Services);
        engine.Services.Add(new HostClassRegistry(engine.Log));
        return engine;
    }
}

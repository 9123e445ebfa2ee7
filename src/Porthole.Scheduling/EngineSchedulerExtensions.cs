using Porthole.Engine;

namespace Porthole.Scheduling;

/// <summary>How code reaches an engine's action scheduler.</summary>
public static class EngineSchedulerExtensions
{
    /// <summary>The action scheduler of <paramref name="engine"/>, created on first use.</summary>
    public static ActionScheduler Scheduler(this GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.FrameServices.GetOrAdd(() => new ActionScheduler(engine));
    }
}

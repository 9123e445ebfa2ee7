using Porthole.Engine;

namespace Porthole.Tweening;

/// <summary>How code reaches an engine's tween ticker.</summary>
public static class EngineTweenExtensions
{
    /// <summary>The tween ticker of <paramref name="engine"/>, created on first use.</summary>
    public static TweenManager Tweens(this GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.FrameServices.GetOrAdd(() => new TweenManager(engine));
    }
}

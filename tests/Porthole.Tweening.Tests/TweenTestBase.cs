using Porthole.Engine;
using Porthole.Logging;

namespace Porthole.Tweening.Tests;

/// <summary>
/// A fresh engine on a manual clock for each test, with a hook component that runs before the tween manager in
/// every frame step, and the error lines the engine logs.
/// </summary>
public abstract class TweenTestBase
{
    protected sealed class Hook : Component
    {
        public Action? OnUpdate { get; set; }

        protected override void Update() => OnUpdate?.Invoke();
    }

    protected sealed class Tint : Component, IColorTarget
    {
        public Color Color { get; set; } = Color.White;
    }

    protected TweenTestBase()
    {
        Clock = new ManualClock();
        Engine = new GameEngine(Clock);
        Engine.Log.AddListener(e =>
        {
            if (e.Level == LogLevel.Error)
            {
                Errors.Add(e.Message);
            }
        });

        // A component: it runs before the engine's frame services, the tween ticker among them, in each frame step.
        FrameHook = new GameObject("hook").AddComponent<Hook>();
        Manager = Engine.Tweens();
        Engine.Step(); // first runs; the clock starts counting from here
    }

    protected ManualClock Clock { get; }

    protected GameEngine Engine { get; }

    protected Hook FrameHook { get; }

    protected TweenManager Manager { get; }

    protected List<string> Errors { get; } = [];

    protected void Frame(double seconds)
    {
        Clock.Advance(seconds);
        Engine.Step();
    }

    protected void Frames(int count, double secondsEach)
    {
        for (var i = 0; i < count; i++)
        {
            Frame(secondsEach);
        }
    }
}

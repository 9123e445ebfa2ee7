/*
 * Checks that an exception thrown inside the engine's run loop still leads to component teardown.
 * The test backend passes its calls to a headless one but throws when a frame is presented, and a
 * static counter raised in the destroy callback shows whether the scene's component was torn down.
 */
using Xunit;

namespace Porthole.Engine.Tests;

public sealed class RunShutdownTests
{
    private sealed class Tracked : Component
    {
        /// <summary>
        /// Static because the component is created by the scene factory during the run, so the test
        /// holds no reference to it. Its value outlives an engine, hence the reset before the run.
        /// </summary>
        public static int Destroyed { get; set; }

        protected override void OnDestroy() => Destroyed++;
    }

    private sealed class BrokenBackend : IEngineBackend
    {
        private readonly HeadlessBackend _inner = new();

        public IClock Clock => _inner.Clock;

        public void Open(GameEngine engine) => _inner.Open(engine);

        public bool PollEvents(GameEngine engine) => _inner.PollEvents(engine);

        public void Present(GameEngine engine, DrawList drawList) => throw new InvalidOperationException("the window went away");

        public void WaitForNextFrame(GameEngine engine) => _inner.WaitForNextFrame(engine);

        public void WaitAtRest(GameEngine engine, double seconds) => _inner.WaitAtRest(engine, seconds);

        public bool TakeRedrawRequest() => _inner.TakeRedrawRequest();

        public void SaveScreenshot(string path) => _inner.SaveScreenshot(path);

        public void Dispose() => _inner.Dispose();
    }

    [Fact]
    public void A_failure_inside_the_frame_loop_still_runs_every_destroyed_step()
    {
        using var backend = new BrokenBackend();
        var engine = new GameEngine(backend.Clock);
        engine.Scenes.RegisterScene("start", _ => new GameObject(engine, "held").AddComponent<Tracked>());
        Tracked.Destroyed = 0;

        // Assert.Throws accepts this exact exception type, so the backend's exception has to leave
        // Run unwrapped.
        Assert.Throws<InvalidOperationException>(() => engine.Run(backend, new RunOptions { MaxFrames = 5 }, [], "start"));

        Assert.Equal(1, Tracked.Destroyed);
    }
}

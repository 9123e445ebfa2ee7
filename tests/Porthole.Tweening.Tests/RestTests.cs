using Porthole.Engine;
using Xunit;

namespace Porthole.Tweening.Tests;

/// <summary>A running tween keeps the frame loop at its frame rate, even when what it moves draws nothing.</summary>
public sealed class RestTests
{
    [Fact]
    public void The_loop_rests_only_once_the_last_tween_has_ended()
    {
        var backend = new HeadlessBackend(frameSeconds: 0.1);
        var engine = new GameEngine(backend.Clock);
        var value = 0f;
        double? endedAt = null;
        engine.Scenes.RegisterScene("main", _ =>
            Tween.To(() => value, v => value = v, 1f, 2f).OnComplete(() => endedAt = backend.ManualClock.NowSeconds));

        engine.Run(backend, new RunOptions { MaxFrames = 40 }, [], "main");

        Assert.Equal(2.0, endedAt!.Value, 6);
        Assert.Equal(1f, value);

        // Twenty frames of 0.1 s while it runs though nothing on screen changes; then a rest after every step left.
        Assert.Equal(40 - 1 - 20, backend.Rests.Count);
    }
}

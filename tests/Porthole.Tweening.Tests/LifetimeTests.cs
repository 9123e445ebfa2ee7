/*
 * Checks that tweens end with what they depend on: each test starts tweens, destroys their target
 * or shuts the engine down, and expects the Killed state with no completion. Writes are counted or
 * values read back to show that nothing touches the target afterwards.
 */
using System.Numerics;
using Porthole.Engine;
using Xunit;

namespace Porthole.Tweening.Tests;

public sealed class LifetimeTests : TweenTestBase
{
    [Theory]
    [InlineData("scene object")]
    [InlineData("transform (scale shortcut)")]
    [InlineData("colour component (fade shortcut)")]
    public void Destroying_the_target_stops_its_tweens_without_completion_or_errors(string targetKind)
    {
        var go = new GameObject("target");
        var tint = go.AddComponent<Tint>();
        var writes = 0;
        var completed = false;
        var x = 0f;
        // The shortcuts set no target here, so those cases rely on the tween being tied to the
        // transform or component it was called on.
        var tween = targetKind switch
        {
            "scene object" => Tween.To(() => x, v => { x = v; writes++; }, 10f, 1f).SetTarget(go),
            "transform (scale shortcut)" => go.Transform.TweenScale(2f, 1f).OnUpdate(() => writes++),
            _ => tint.TweenFade(0f, 1f).OnUpdate(() => writes++),
        };
        var other = new GameObject("other").Transform.TweenScale(2f, 1f);
        tween.OnComplete(() => completed = true);
        Frame(0.25);
        Assert.Equal(1, writes);

        EngineObject.Destroy(go);
        Frame(0.25); // the destroy is carried out at the end of this frame step
        Frames(4, 0.25);

        // The second write comes from the frame that carries out the destroy, as the tween still
        // steps before it. The four later frames add none.
        Assert.Equal(2, writes);
        Assert.Equal(TweenState.Killed, tween.State);
        Assert.False(completed);
        Assert.Empty(Errors);
        // Six frames of 0.25 s exceed its one second, so the unrelated tween ran to its end.
        Assert.Equal(TweenState.Completed, other.State);
    }

    [Fact]
    public void Kill_with_completion_on_a_destroyed_target_writes_nothing()
    {
        var go = new GameObject("target");
        var tween = go.Transform.TweenScale(2f, 1f);
        EngineObject.DestroyImmediate(go);

        tween.Kill(complete: true);

        Assert.Equal(TweenState.Killed, tween.State);
        // Completion would have jumped the scale to 2; it stays at the starting one.
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    [Fact]
    public void Shutting_the_engine_down_stops_its_tweens()
    {
        var x = 0f;
        var completed = false;
        var tween = Tween.To(() => x, v => x = v, 10f, 1f).OnComplete(() => completed = true);

        Engine.Shutdown();

        Assert.Equal(TweenState.Killed, tween.State);
        Assert.False(completed);
    }
}

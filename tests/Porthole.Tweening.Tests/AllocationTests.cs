/*
 * Starts 800 value tweens and one punch, lets them settle for five frames, then compares this
 * thread's allocated-byte counter before and after 200 more frames.
 */
using System.Numerics;
using Porthole.Engine;
using Xunit;

namespace Porthole.Tweening.Tests;

public sealed class AllocationTests : TweenTestBase
{
    [Fact]
    public void Frame_steps_of_running_tweens_allocate_nothing()
    {
        var floats = new float[200];
        var ints = new int[200];
        var vectors = new Vector3[200];
        var colours = new Color[200];
        var updates = 0;
        Action onUpdate = () => updates++;
        for (var i = 0; i < 200; i++)
        {
            // Each lambda needs its own index: capturing i itself would leave them sharing one
            // variable, which is 200, past the arrays' end, once the loop is over.
            var k = i;
            Tween.To(() => floats[k], v => floats[k] = v, 1f, 1f).SetLoopsForever(LoopType.Yoyo).SetEase((Ease)(i % 25));
            Tween.To(() => ints[k], v => ints[k] = v, 100, 0.7f).SetLoopsForever().SetUpdate(unscaled: true);
            Tween.To(() => vectors[k], v => vectors[k] = v, Vector3.One, 1.3f).SetLoops(1000).OnUpdate(onUpdate);
            Tween.To(() => colours[k], v => colours[k] = v, Color.Black, 0.9f).SetLoopsForever().SetEase(static t => t * t);
        }

        var punched = new GameObject("punched").Transform;
        punched.PunchScale(Vector3.One, 0.5f).SetLoopsForever();
        Frames(5, 1.0 / 60); // admitted and warmed up

        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(200, 1.0 / 60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Four tweens for each of 200 indexes plus the punch make 801, so the zero was measured
        // with none of them stopped.
        Assert.Equal(801, Manager.ActiveCount);
        Assert.True(updates > 0);
    }
}

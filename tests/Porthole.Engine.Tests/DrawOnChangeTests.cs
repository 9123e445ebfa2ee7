using System.Numerics;
using Porthole.TestSupport;
using Xunit;

namespace Porthole.Engine.Tests;

/// <summary>The frame loop draws a frame only when it would show something new, and rests while nothing changes.</summary>
public sealed class DrawOnChangeTests
{
    /// <summary>A scene of one panel whose probe runs <paramref name="onUpdate"/> at every step; the run loads it.</summary>
    private static (HeadlessBackend Backend, GameEngine Engine, List<Probe> Probes) Scene(Action<Probe, GameEngine>? onUpdate = null)
    {
        var backend = new HeadlessBackend(400, 300, frameSeconds: 0.01);
        var engine = new GameEngine(backend.Clock);
        var probes = new List<Probe>();
        engine.Scenes.RegisterScene("main", _ =>
        {
            var go = new GameObject(engine, "Panel", typeof(RectTransform), typeof(SolidRectangle));
            go.RectTransform!.SizeDelta = new Vector2(100, 50);
            var probe = go.AddComponent<Probe>();
            probe.OnUpdate = p => onUpdate?.Invoke(p, engine);
            probes.Add(probe);
        });
        return (backend, engine, probes);
    }

    [Fact]
    public void A_still_scene_is_drawn_once_and_then_the_loop_rests_between_steps()
    {
        var (backend, engine, probes) = Scene();

        var frames = engine.Run(backend, new RunOptions { MaxFrames = 20 }, [], "main");

        Assert.Equal(20, frames);
        Assert.Equal(20, Assert.Single(probes).Updates);
        Assert.Equal(1, backend.PresentedFrames);

        // Six quiet frames at the frame rate, then rests of the rest poll between the steps that are left.
        Assert.Equal(Enumerable.Repeat(0.25, 20 - 1 - 6), backend.Rests);
    }

    [Fact]
    public void Each_change_on_screen_is_drawn_and_keeps_the_loop_at_the_frame_rate()
    {
        var changes = new[] { 3, 4, 10 };
        var (backend, engine, _) = Scene((p, _) =>
        {
            if (changes.Contains(p.Updates))
            {
                p.GetComponent<SolidRectangle>()!.Color = new Color(p.Updates / 10f, 0, 0);
            }
        });

        engine.Run(backend, new RunOptions { MaxFrames = 20 }, [], "main");

        Assert.Equal(1 + changes.Length, backend.PresentedFrames);

        // The rests start only once six frames in a row changed nothing (11 to 16): they follow steps 16 to 19.
        Assert.Equal(4, backend.Rests.Count);
    }

    [Fact]
    public void A_frame_the_window_lost_is_drawn_again_though_nothing_changed()
    {
        HeadlessBackend? window = null;
        var (backend, engine, _) = Scene((p, _) => window!.RedrawRequested |= p.Updates == 5);
        window = backend;

        engine.Run(backend, new RunOptions { MaxFrames = 10 }, [], "main");

        Assert.Equal(2, backend.PresentedFrames);
    }

    [Fact]
    public void A_wake_from_another_thread_ends_the_rest_at_once()
    {
        var (backend, engine, _) = Scene((p, e) =>
        {
            if (p.Updates == 12)
            {
                Task.Run(e.Wake).Wait();
            }
        });

        engine.Run(backend, new RunOptions { MaxFrames = 14 }, [], "main");

        // Rests end steps 7 to 13; the one after step 12 was woken, so its time never passed.
        Assert.Equal(7, backend.Rests.Count);
        Assert.Equal((6 * 0.01) + (6 * 0.25), backend.ManualClock.NowSeconds, 9);
    }

    [Fact]
    public void Drawing_every_frame_draws_and_paces_every_frame()
    {
        var (backend, engine, _) = Scene();

        engine.Run(backend, new RunOptions { MaxFrames = 20, DrawEveryFrame = true }, [], "main");

        Assert.Equal(20, backend.PresentedFrames);
        Assert.Empty(backend.Rests);
    }
}

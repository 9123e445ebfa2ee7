using System.Numerics;
using Porthole.TestSupport;

namespace Porthole.Engine.Tests;

public sealed class HeadlessRunTests
{
    private static readonly Color _red = new(1, 0, 0);
    private static readonly Color _blue = new(0, 0, 1);

    /// <summary>A root panel whose width tells it apart in a draw list.</summary>
    private static GameObject Panel(GameEngine engine, string name, float width)
    {
        var go = new GameObject(engine, name, typeof(RectTransform), typeof(SolidRectangle));
        go.RectTransform!.SizeDelta = new Vector2(width, 1);
        return go;
    }

    // Columns: frame limit, the frame in which a component asks to quit (0: never), expected frames run.
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(3, 0, 3)]
    [InlineData(5, 2, 2)]
    [InlineData(2, 2, 2)]
    public void Run_steps_until_the_frame_limit_or_a_quit(int maxFrames, int quitAt, int expectedFrames)
    {
        var backend = new HeadlessBackend(400, 300, frameSeconds: 0.25);
        var engine = new GameEngine(backend.Clock);
        Probe? probe = null;
        engine.Scenes.RegisterScene("main", _ =>
        {
            probe = new GameObject("Counter").AddComponent<Probe>();
            probe.OnUpdate = p =>
            {
                if (p.Updates == quitAt)
                {
                    engine.Application.Quit();
                }
            };
        });

        var frames = engine.Run(backend, new RunOptions { MaxFrames = maxFrames }, [], "main");

        Assert.Equal(expectedFrames, frames);
        // Nothing on screen changes after the first frame, so only the first is drawn.
        Assert.Equal(1, backend.PresentedFrames);
        Assert.Equal(expectedFrames, probe!.Updates);
        Assert.Equal(expectedFrames, engine.Time.FrameCount);
        // The clock advances between frames only: n frames span n - 1 steps of 0.25 s.
        Assert.Equal((expectedFrames - 1) * 0.25, backend.ManualClock.NowSeconds);
        // Run shuts down: the scene's objects are destroyed at the end.
        Assert.Equal("Counter.OnDestroy", Journal.Of(engine).Entries[^1]);
        Assert.True(probe.IsDestroyed);
    }

    [Fact]
    public void The_draw_list_holds_rectangles_and_text_with_y_flipped_to_a_top_left_origin()
    {
        var backend = new HeadlessBackend(400, 300);
        var engine = new GameEngine(backend.Clock);
        engine.Scenes.RegisterScene("main", scene =>
        {
            // A 100 x 50 panel whose lower-left corner is at (10, 20) on a 300 px high screen: its top edge
            // is at y = 70, which is 300 - 70 = 230 from the top.
            var panel = new GameObject("Panel", typeof(RectTransform), typeof(SolidRectangle));
            var rect = panel.RectTransform!;
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
            rect.SizeDelta = new Vector2(100, 50);
            rect.AnchoredPosition = new Vector2(10, 20);
            panel.GetComponent<SolidRectangle>()!.Color = _red;

            // A label over the top half of the panel: (10, 45, 100, 25) -> top at 300 - 70 = 230.
            var label = new GameObject("Label", typeof(RectTransform));
            label.Transform.SetParent(panel.Transform, worldPositionStays: false);
            var labelRect = label.RectTransform!;
            labelRect.AnchorMin = new Vector2(0, 0.5f);
            labelRect.AnchorMax = Vector2.One;
            labelRect.SizeDelta = Vector2.Zero;
            var text = label.AddComponent<SimpleText>();
            text.Text = "Hello";
            text.FontSize = 20;
            text.Color = _blue;

            // Not drawn: an inactive object, an empty text and a see-through rectangle.
            var hidden = new GameObject("Hidden", typeof(RectTransform), typeof(SolidRectangle));
            hidden.SetActive(false);
            _ = new GameObject("Empty", typeof(RectTransform), typeof(SimpleText));
            new GameObject("Clear", typeof(RectTransform), typeof(SolidRectangle))
                .GetComponent<SolidRectangle>()!.Color = Color.Clear;
        });

        engine.Run(backend, new RunOptions { MaxFrames = 2 }, [], "main");

        Assert.Equal(
            [
                new DrawCommand(DrawCommandKind.FillRectangle, 10, 230, 100, 50, _red),
                new DrawCommand(DrawCommandKind.Text, 10, 230, 100, 25, _blue, "Hello", 20),
            ],
            backend.LastFrame.Commands);
        Assert.Equal(300, backend.LastFrame.ScreenHeight);
    }

    [Fact]
    public void Draw_order_follows_the_hierarchy_with_kept_objects_on_top()
    {
        var engine = new GameEngine(new ManualClock());
        var kept = Panel(engine, "Kept", 1);
        engine.Scenes.DontDestroyOnLoad(kept);
        var back = Panel(engine, "Back", 2);
        Panel(engine, "Front", 3).Transform.SetParent(back.Transform, worldPositionStays: false);
        Panel(engine, "Dialog", 4);

        back.Transform.SetAsLastSibling();
        var list = new DrawList();
        SceneRenderer.BuildDrawList(engine, list);

        // Active scene roots in sibling order, each before its children, then the kept scene.
        Assert.Equal([4f, 2f, 3f, 1f], list.Commands.Select(c => c.Width));
    }

    [Fact]
    public void Run_still_shuts_the_scene_down_when_the_screenshot_fails()
    {
        var backend = new HeadlessBackend();
        var engine = new GameEngine(backend.Clock);
        Probe? probe = null;
        engine.Scenes.RegisterScene("main", _ => probe = new GameObject("Saver").AddComponent<Probe>());

        // The headless backend has no pixels, so it refuses to write a screenshot.
        Assert.Throws<NotSupportedException>(() => engine.Run(
            backend, new RunOptions { MaxFrames = 2, ScreenshotPath = "frame.png" }, [], "main"));

        Assert.Equal(1, backend.PresentedFrames);
        Assert.True(probe!.IsDestroyed);
        Assert.Equal("Saver.OnDestroy", Journal.Of(engine).Entries[^1]);
    }

    [Fact]
    public void Run_stops_when_the_window_is_closed()
    {
        var backend = new HeadlessBackend { CloseRequested = true };
        var engine = new GameEngine(backend.Clock);
        engine.Scenes.RegisterScene("main");

        Assert.Equal(0, engine.Run(backend, new RunOptions { MaxFrames = 5 }, [], "main"));
        Assert.Equal(0, backend.PresentedFrames);
    }

    [Fact]
    public void Run_needs_the_engine_on_the_backend_clock()
    {
        var backend = new HeadlessBackend();
        var engine = new GameEngine(new ManualClock());
        engine.Scenes.RegisterScene("main");

        Assert.Throws<ArgumentException>(() => engine.Run(backend, new RunOptions { MaxFrames = 1 }, [], "main"));
    }
}

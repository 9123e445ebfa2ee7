using System.Numerics;
using Porthole.Engine;
using Porthole.UI;

namespace Porthole.TestSupport;

/// <summary>
/// An engine on a manual clock with an 800 x 600 screen (unless told otherwise) and one canvas placed as
/// <see cref="CanvasKind"/> says. Every kind fills the screen; on the default overlay at scale 1 canvas units are
/// screen pixels, and a rectangle placed with <see cref="Place"/> at (x, y) has its lower-left corner at screen (x, y).
/// </summary>
public sealed class UiScene
{
    /// <summary>Seconds of the manual clock one frame takes.</summary>
    public const float FrameSeconds = 1f / 60;

    /// <summary>The screen's width in pixels unless told otherwise.</summary>
    public const int ScreenWidth = 800;

    /// <summary>The screen's height in pixels unless told otherwise.</summary>
    public const int ScreenHeight = 600;

    /// <summary>A scene whose canvas is placed as <paramref name="kind"/> says, on a screen of the given size.</summary>
    public UiScene(CanvasKind kind = CanvasKind.Overlay, int width = ScreenWidth, int height = ScreenHeight)
    {
        Width = width;
        Height = height;
        Engine = new GameEngine(Clock);
        Engine.Screen.SetMetrics(width, height, 96);
        Scale = kind is CanvasKind.OverlayScaled or CanvasKind.PerspectiveCameraScaled ? 2 : 1;
        if (kind is CanvasKind.PerspectiveCamera or CanvasKind.PerspectiveCameraScaled)
        {
            Camera = new GameObject(Engine, "Main Camera").AddComponent<Camera>();
            Camera.Orthographic = false;
        }

        var canvasObject = new GameObject(Engine, "Canvas", typeof(RectTransform));
        Canvas = canvasObject.AddComponent<Canvas>();
        if (Scale != 1)
        {
            canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(width / Scale, height / Scale);
        }

        if (Camera is not null)
        {
            Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            Canvas.WorldCamera = Camera;
        }

        Canvas.LayOut();
    }

    /// <summary>The manual clock the engine reads.</summary>
    public ManualClock Clock { get; } = new();

    /// <summary>The scene's engine.</summary>
    public GameEngine Engine { get; }

    /// <summary>The one canvas.</summary>
    public Canvas Canvas { get; }

    /// <summary>The camera of a camera canvas; null for an overlay.</summary>
    public Camera? Camera { get; }

    /// <summary>Screen width in pixels.</summary>
    public int Width { get; }

    /// <summary>Screen height in pixels.</summary>
    public int Height { get; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale { get; }

    /// <summary>The draw list <see cref="DrawScene"/> and <see cref="Draw(Graphic[])"/> fill again each time.</summary>
    public DrawList List { get; } = new();

    /// <summary>The engine's event system.</summary>
    public EventSystem Events
    {
        get
        {
            Engine.MakeCurrent();
            return EventSystem.Instance;
        }
    }

    /// <summary>A child rectangle of <paramref name="parent"/> (the canvas by default) whose lower-left corner is (x, y) from the parent's lower-left.</summary>
    public GameObject Rect(string name, float x, float y, float width, float height, Transform? parent = null, params Type[] components)
    {
        var go = new GameObject(Engine, name, [typeof(RectTransform), .. components]);
        go.Transform.SetParent(parent ?? Canvas.Transform, worldPositionStays: false);
        Place(go.RectTransform!, x, y, width, height);
        return go;
    }

    /// <summary>A child rectangle carrying an <see cref="Image"/>.</summary>
    public Image Image(string name, float x, float y, float width, float height, Transform? parent = null) =>
        Rect(name, x, y, width, height, parent, typeof(Image)).GetComponent<Image>()!;

    /// <summary>Puts the lower-left corner of <paramref name="rect"/> at (x, y) from its parent's lower-left.</summary>
    public static void Place(RectTransform rect, float x, float y, float width, float height)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
    }

    /// <summary>One frame with the pointer at <paramref name="position"/>.</summary>
    public void Frame(Vector2 position, bool down = false, Vector2 scroll = default, float seconds = FrameSeconds)
    {
        Engine.Input.Apply(new InputSnapshot { MousePosition = position, MouseDown = down, ScrollDelta = scroll });
        Clock.Advance(seconds);
        Engine.Step();
    }

    /// <summary>One frame in which <paramref name="key"/> is pressed (with Shift held when asked), the pointer off screen.</summary>
    public void Key(Key key, bool shift = false)
    {
        var snapshot = new InputSnapshot { MousePosition = new Vector2(-1, -1), ShiftDown = shift };
        snapshot.KeysPressed.Add(key);
        Engine.Input.Apply(snapshot);
        Clock.Advance(FrameSeconds);
        Engine.Step();
    }

    /// <summary>Hover, press and release at one point: three frames.</summary>
    public void Click(Vector2 position)
    {
        Frame(position);
        Frame(position, down: true);
        Frame(position);
    }

    /// <summary>Presses at the first point, moves through the others while held, and releases at the last.</summary>
    public void Drag(params Vector2[] path)
    {
        Frame(path[0]);
        Frame(path[0], down: true);
        foreach (var p in path[1..])
        {
            Frame(p, down: true);
        }

        Frame(path[^1]);
    }

    /// <summary>One frame carrying <paramref name="events"/> in order, as a backend that sees every event gives them.</summary>
    public void Feed(params InputEvent[] events)
    {
        var snapshot = new InputSnapshot();
        snapshot.Events.AddRange(events);
        var last = events.LastOrDefault(e => e.Kind is not (InputEventKind.KeyDown or InputEventKind.KeyUp or InputEventKind.Text));
        snapshot.MousePosition = events.Length == 0 || last == default ? new Vector2(-1, -1) : last.Position;
        snapshot.MouseDown = false;
        foreach (var e in events)
        {
            if (e.Button == PointerButton.Left)
            {
                snapshot.MouseDown = e.Kind == InputEventKind.ButtonPressed;
            }
        }

        Engine.Input.Apply(snapshot);
        Clock.Advance(FrameSeconds);
        Engine.Step();
    }

    /// <summary>A new draw list of the whole scene, as the renderer builds it.</summary>
    public DrawList Draw()
    {
        var list = new DrawList();
        SceneRenderer.BuildDrawList(Engine, list);
        return list;
    }

    /// <summary>The whole scene's draw list, built into <see cref="List"/>.</summary>
    public DrawList DrawScene()
    {
        SceneRenderer.BuildDrawList(Engine, List);
        return List;
    }

    /// <summary>The draw commands of <paramref name="graphics"/> alone, in <see cref="List"/>.</summary>
    public DrawList Draw(params Graphic[] graphics)
    {
        ArgumentNullException.ThrowIfNull(graphics);
        List.Reset(Height);
        foreach (var g in graphics)
        {
            g.AppendDrawCommands(List);
        }

        return List;
    }

    /// <summary>The glyph commands of <paramref name="graphics"/> alone.</summary>
    public List<DrawCommand> GlyphCommands(params Graphic[] graphics) =>
        [.. Draw(graphics).Commands.Where(c => c.Kind == DrawCommandKind.Glyphs)];

    /// <summary>The screen point (pixels from the lower-left) of a layout point of a rectangle of <paramref name="size"/> centred on the canvas.</summary>
    public Vector2 ScreenOf(Vector2 size, Vector2 layoutPoint) =>
        new Vector2(Width / 2f, Height / 2f) + (Scale * (new Vector2(-size.X / 2, size.Y / 2) + layoutPoint));
}

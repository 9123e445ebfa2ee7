using Porthole.UI;

namespace Porthole.UI.Tests;

/// <summary>
/// An engine on a manual clock with an 800 x 600 screen and an overlay canvas at scale 1, so canvas units are
/// screen pixels and a rectangle placed with <see cref="Place"/> at (x, y) has its lower-left corner at screen (x, y).
/// </summary>
internal sealed class UiScene
{
    public const float FrameSeconds = 1f / 60;

    public UiScene(int width = 800, int height = 600)
    {
        Engine = new GameEngine(Clock);
        Engine.Screen.SetMetrics(width, height, 96);
        Canvas = new GameObject(Engine, "Canvas", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
    }

    public ManualClock Clock { get; } = new();

    public GameEngine Engine { get; }

    public Canvas Canvas { get; }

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

    public DrawList Draw()
    {
        var list = new DrawList();
        SceneRenderer.BuildDrawList(Engine, list);
        return list;
    }
}

/// <summary>Writes every pointer event it receives as "Object.Event" into <see cref="Log"/>.</summary>
internal sealed class PointerProbe : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<string> Log { get; set; } = [];

    public void OnPointerClick(PointerEventData eventData) => Log.Add($"{GameObject.Name}.Click");

    public void OnPointerDown(PointerEventData eventData) => Log.Add($"{GameObject.Name}.Down");

    public void OnPointerUp(PointerEventData eventData) => Log.Add($"{GameObject.Name}.Up");

    public void OnPointerEnter(PointerEventData eventData) => Log.Add($"{GameObject.Name}.Enter");

    public void OnPointerExit(PointerEventData eventData) => Log.Add($"{GameObject.Name}.Exit");

    public void OnBeginDrag(PointerEventData eventData) => Log.Add($"{GameObject.Name}.BeginDrag");

    public void OnDrag(PointerEventData eventData) => Log.Add($"{GameObject.Name}.Drag");

    public void OnEndDrag(PointerEventData eventData) => Log.Add($"{GameObject.Name}.EndDrag");

    public void OnScroll(PointerEventData eventData) => Log.Add($"{GameObject.Name}.Scroll");
}

/// <summary>Handles clicks only, recording the object names and click counts it saw.</summary>
internal sealed class ClickProbe : Component, IPointerClickHandler
{
    public List<string> Log { get; set; } = [];

    public List<int> ClickCounts { get; } = [];

    public void OnPointerClick(PointerEventData eventData)
    {
        Log.Add(GameObject.Name);
        ClickCounts.Add(eventData.ClickCount);
    }
}

/// <summary>Handles pointer-down only.</summary>
internal sealed class DownProbe : Component, IPointerDownHandler, IPointerUpHandler
{
    public List<string> Log { get; set; } = [];

    public void OnPointerDown(PointerEventData eventData) => Log.Add($"{GameObject.Name}.Down");

    public void OnPointerUp(PointerEventData eventData) => Log.Add($"{GameObject.Name}.Up");
}

/// <summary>Handles drags only.</summary>
internal sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Log { get; set; } = [];

    public void OnBeginDrag(PointerEventData eventData) => Log.Add($"{GameObject.Name}.BeginDrag");

    public void OnDrag(PointerEventData eventData) => Log.Add($"{GameObject.Name}.Drag");

    public void OnEndDrag(PointerEventData eventData) => Log.Add($"{GameObject.Name}.EndDrag");
}

using System.Numerics;
using Porthole.Engine;
using Porthole.UI.Text;

namespace Porthole.UI.Text.Tests;

/// <summary>How the test canvas is placed.</summary>
public enum CanvasKind
{
    /// <summary>Overlay, scale 1: canvas units are pixels.</summary>
    Overlay,

    /// <summary>Overlay with a scaler: reference 400 × 300 on the 800 × 600 screen, scale 2.</summary>
    OverlayScaled,

    /// <summary>Screen-space camera canvas in front of a perspective camera (60° field of view), scale 1.</summary>
    PerspectiveCamera,

    /// <summary>Screen-space camera canvas with the scale-2 scaler.</summary>
    PerspectiveCameraScaled,
}

/// <summary>
/// An 800 × 600 screen with one canvas. Every canvas kind fills the screen, so a label centred on it lands at the
/// same place whatever the kind: canvas units times the scale, measured from the screen centre (400, 300).
/// </summary>
internal sealed class UiScene
{
    public const int ScreenWidth = 800;
    public const int ScreenHeight = 600;

    public UiScene(CanvasKind kind)
    {
        Engine = new GameEngine(new ManualClock());
        Engine.Screen.SetMetrics(ScreenWidth, ScreenHeight, 96);
        Engine.Services.Add(new DefaultFont(TestFont.Asset));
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
            canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(ScreenWidth / Scale, ScreenHeight / Scale);
        }

        if (Camera is not null)
        {
            Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            Canvas.WorldCamera = Camera;
        }

        Canvas.LayOut();
    }

    public GameEngine Engine { get; }

    public Canvas Canvas { get; }

    public Camera? Camera { get; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale { get; }

    public DrawList List { get; } = new();

    /// <summary>A label of <paramref name="size"/> canvas units centred on the canvas, font size 20.48 (1 font unit = 0.01).</summary>
    public T AddLabel<T>(string text, Vector2 size) where T : TextGraphic, new()
    {
        var go = new GameObject(Engine, "Label", typeof(RectTransform));
        go.Transform.SetParent(Canvas.Transform, false);
        go.RectTransform!.SizeDelta = size;
        var label = go.AddComponent<T>();
        label.Text = text;
        label.FontSize = 20.48f;
        return label;
    }

    /// <summary>The screen point (pixels from the lower-left) of a layout point of a centred label of <paramref name="size"/>.</summary>
    public Vector2 ScreenOf(Vector2 size, Vector2 layoutPoint) =>
        new Vector2(ScreenWidth / 2f, ScreenHeight / 2f) + (Scale * (new Vector2(-size.X / 2, size.Y / 2) + layoutPoint));

    /// <summary>One frame in which <paramref name="key"/> is pressed (with Shift held when asked), the pointer off screen.</summary>
    public void Press(Key key, bool shift = false)
    {
        var snapshot = new InputSnapshot { MousePosition = new Vector2(-1, -1), ShiftDown = shift };
        snapshot.KeysPressed.Add(key);
        Engine.Input.Apply(snapshot);
        Engine.Step();
    }

    /// <summary>The whole scene's draw list, as the renderer builds it.</summary>
    public DrawList DrawScene()
    {
        SceneRenderer.BuildDrawList(Engine, List);
        return List;
    }

    public DrawList Draw(params Graphic[] graphics)
    {
        List.Reset(ScreenHeight);
        foreach (var g in graphics)
        {
            g.AppendDrawCommands(List);
        }

        return List;
    }

    public List<DrawCommand> GlyphCommands(params Graphic[] graphics) =>
        [.. Draw(graphics).Commands.Where(c => c.Kind == DrawCommandKind.Glyphs)];
}

using System.Numerics;
using Porthole.Engine;

namespace Porthole.UI;

/// <summary>
/// The root of a UI tree. A screen-space canvas sizes itself to the screen (divided by its scaler's factor)
/// every time it is laid out: each frame, when the screen changes, and when its settings or its scaler's change.
/// Its graphics convert their corners to screen points through it. The first canvas of an engine creates the
/// <see cref="EventSystem"/>, so pointer events reach its graphics without further set-up.
/// </summary>
public sealed class Canvas : Component
{
    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    private Camera? _worldCamera;
    private float _planeDistance = 100;
    private Action<EngineScreen>? _screenChanged;

    /// <summary>How the canvas is placed.</summary>
    public RenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            _renderMode = value;
            LayOut();
        }
    }

    /// <summary>The camera of a screen-space-camera or world-space canvas.</summary>
    public Camera? WorldCamera
    {
        get => _worldCamera;
        set
        {
            _worldCamera = value;
            LayOut();
        }
    }

    /// <summary>Distance in front of the camera of a screen-space-camera canvas.</summary>
    public float PlaneDistance
    {
        get => _planeDistance;
        set
        {
            _planeDistance = value;
            LayOut();
        }
    }

    /// <summary>The canvas's layout rectangle.</summary>
    public RectTransform RectTransform => GameObject.RectTransform
        ?? throw new InvalidOperationException($"Canvas '{GameObject.Name}' needs a RectTransform.");

    /// <summary>The scale factor applied to the canvas (1 without a scaler).</summary>
    public float ScaleFactor => GetComponent<CanvasScaler>()?.ScaleFactor ?? 1;

    /// <summary>The camera that turns this canvas's world points into screen points; null for overlay canvases.</summary>
    public Camera? EventCamera => RenderMode == RenderMode.ScreenSpaceOverlay ? null : WorldCamera ?? Camera.MainIn(GameObject.Engine);

    /// <summary>The nearest canvas at or above <paramref name="transform"/>, or null.</summary>
    public static Canvas? Of(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.GameObject.GetComponentInParent<Canvas>();
    }

    /// <summary>Places and sizes a screen-space canvas for the current screen and scale factor.</summary>
    public void LayOut()
    {
        if (RenderMode == RenderMode.WorldSpace || Transform.Parent is RectTransform || GameObject.RectTransform is not { } rect)
        {
            return;
        }

        var screen = GameObject.Engine.Screen;
        var scale = ScaleFactor;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(screen.Width / scale, screen.Height / scale);
        if (RenderMode == RenderMode.ScreenSpaceOverlay || EventCamera is not { } camera)
        {
            rect.LocalRotation = Quaternion.Identity;
            rect.AnchoredPosition = new Vector2(screen.Width / 2f, screen.Height / 2f);
            rect.LocalScale = new Vector3(scale, scale, 1);
            return;
        }

        // In front of the camera, filling its view at the plane distance.
        var half = camera.HalfExtentAt(PlaneDistance);
        var worldScale = 2 * half.Y / (screen.Height / scale);
        rect.LocalRotation = camera.Transform.Rotation;
        rect.Position = camera.Transform.TransformPoint(new Vector3(0, 0, PlaneDistance));
        rect.LocalScale = new Vector3(worldScale, worldScale, worldScale);
    }

    /// <summary>The screen point (pixels from the lower-left corner) of a world point on this canvas.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        if (EventCamera is { } camera)
        {
            var p = camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        return new Vector2(world.X, world.Y);
    }

    /// <summary>The world point on this canvas's plane under a screen point (where the view ray meets the plane).</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        if (EventCamera is not { } camera)
        {
            return new Vector3(screen, 0);
        }

        var (origin, direction) = camera.ScreenPointToRay(screen);
        var normal = Vector3.Transform(Vector3.UnitZ, Transform.Rotation);
        if (RectTransformUtility.IntersectPlane(origin, direction, Transform.Position, normal, out var hit))
        {
            return hit;
        }

        // Seen edge-on: the point at the canvas's depth.
        var depth = camera.Transform.InverseTransformPoint(Transform.Position).Z;
        return camera.ScreenToWorldPoint(new Vector3(screen, depth));
    }

    /// <summary>The view ray through a screen point: along +z from the screen point for overlay canvases, else the camera's.</summary>
    internal (Vector3 Origin, Vector3 Direction) ScreenRay(Vector2 screen) =>
        EventCamera is { } camera ? camera.ScreenPointToRay(screen) : (new Vector3(screen, 0), Vector3.UnitZ);

    /// <inheritdoc />
    protected override void Awake()
    {
        LayOut();
        _ = EventSystem.InstanceIn(GameObject.Engine);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _screenChanged ??= _ => LayOut();
        GameObject.Engine.Screen.Changed += _screenChanged;
        LayOut();
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (_screenChanged is not null)
        {
            GameObject.Engine.Screen.Changed -= _screenChanged;
        }
    }

    /// <inheritdoc />
    protected override void Update() => LayOut();
}

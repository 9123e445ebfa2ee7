using System.Numerics;
using Porthole.Engine;

namespace Porthole.UI;

/// <summary>
/// The root of a UI tree. A screen-space canvas sizes itself to the screen (divided by its scaler's factor)
/// every time it is laid out; its graphics convert their corners to screen points through it.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>How the canvas is placed.</summary>
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of a screen-space-camera or world-space canvas.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance in front of the camera of a screen-space-camera canvas.</summary>
    public float PlaneDistance { get; set; } = 100;

    /// <summary>The canvas's layout rectangle.</summary>
    public RectTransform RectTransform => GameObject.RectTransform
        ?? throw new InvalidOperationException($"Canvas '{GameObject.Name}' needs a RectTransform.");

    /// <summary>The scale factor applied to the canvas (1 without a scaler).</summary>
    public float ScaleFactor => GetComponent<CanvasScaler>()?.ScaleFactor ?? 1;

    /// <summary>The camera that turns this canvas's world points into screen points; null for overlay canvases.</summary>
    public Camera? EventCamera => RenderMode == RenderMode.ScreenSpaceOverlay ? null : WorldCamera ?? Camera.Main;

    /// <summary>The nearest canvas at or above <paramref name="transform"/>, or null.</summary>
    public static Canvas? Of(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.GameObject.GetComponentInParent<Canvas>();
    }

    /// <summary>Places and sizes a screen-space canvas for the current screen and scale factor.</summary>
    public void LayOut()
    {
        if (RenderMode == RenderMode.WorldSpace || Transform.Parent is not null)
        {
            return;
        }

        var screen = GameObject.Engine.Screen;
        var scale = ScaleFactor;
        var rect = RectTransform;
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

    /// <summary>The world point on this canvas's plane under a screen point.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        if (EventCamera is { } camera)
        {
            var depth = camera.Transform.InverseTransformPoint(RectTransform.Position).Z;
            return camera.ScreenToWorldPoint(new Vector3(screen, depth));
        }

        return new Vector3(screen, 0);
    }

    /// <inheritdoc />
    protected override void Awake() => LayOut();

    /// <inheritdoc />
    protected override void Update() => LayOut();
}

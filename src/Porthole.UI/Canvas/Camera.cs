using System.Numerics;
using Porthole.Engine;

namespace Porthole.UI;

/// <summary>
/// A camera that looks along its local +z axis. Converts between world points, viewport points (0 to 1 from the
/// lower-left corner, z = depth) and screen points (pixels from the lower-left corner, z = depth).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The first enabled camera whose object is named "Main Camera" or marked <see cref="IsMain"/>; null when none.</summary>
    public static Camera? Main =>
#pragma warning disable RS0030 // The static entry point acts in the running engine.
        GameEngine.CurrentOrNull is { } engine ? MainIn(engine) : null;
#pragma warning restore RS0030

    /// <summary>The main camera of <paramref name="engine"/>, as <see cref="Main"/> picks it; null when none.</summary>
    public static Camera? MainIn(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Camera? fallback = null;
        foreach (var camera in CamerasOf(engine))
        {
            if (camera.IsDestroyed || !camera.IsActiveAndEnabled)
            {
                continue;
            }

            if (camera.IsMain)
            {
                return camera;
            }

            fallback ??= camera;
        }

        return fallback;
    }

    /// <summary>Whether this is the main camera.</summary>
    public bool IsMain { get; set; }

    /// <summary>Orthographic (true) or perspective (false) projection.</summary>
    public bool Orthographic { get; set; } = true;

    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5;

    /// <summary>Vertical field of view in degrees, for perspective cameras.</summary>
    public float FieldOfViewDegrees { get; set; } = 60;

    /// <summary>Near clip distance.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Far clip distance.</summary>
    public float FarClip { get; set; } = 1000;

    /// <summary>Screen size the camera renders to, in pixels.</summary>
    public Vector2 PixelSize => new(Math.Max(1, GameObject.Engine.Screen.Width), Math.Max(1, GameObject.Engine.Screen.Height));

    /// <summary>Width over height.</summary>
    public float Aspect => PixelSize.X / PixelSize.Y;

    /// <summary>Half the view's extent in world units at <paramref name="depth"/>.</summary>
    public Vector2 HalfExtentAt(float depth)
    {
        var halfHeight = Orthographic ? OrthographicSize : depth * MathF.Tan(FieldOfViewDegrees * MathF.PI / 360f);
        return new Vector2(halfHeight * Aspect, halfHeight);
    }

    /// <summary>Viewport point of a world point.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        var half = HalfExtentAt(local.Z);
        if (half.X == 0 || half.Y == 0)
        {
            return new Vector3(0.5f, 0.5f, local.Z);
        }

        return new Vector3(0.5f + (local.X / (2 * half.X)), 0.5f + (local.Y / (2 * half.Y)), local.Z);
    }

    /// <summary>World point of a viewport point whose z is the depth in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var half = HalfExtentAt(viewport.Z);
        var local = new Vector3((viewport.X - 0.5f) * 2 * half.X, (viewport.Y - 0.5f) * 2 * half.Y, viewport.Z);
        return Transform.TransformPoint(local);
    }

    /// <summary>Screen point of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>World point of a screen point whose z is the depth in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>Viewport point of a screen point.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var size = PixelSize;
        return new Vector3(screen.X / size.X, screen.Y / size.Y, screen.Z);
    }

    /// <summary>Screen point of a viewport point.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var size = PixelSize;
        return new Vector3(viewport.X * size.X, viewport.Y * size.Y, viewport.Z);
    }

    /// <summary>
    /// The view ray through a screen point, in world space: from the near plane along the view direction for an
    /// orthographic camera, from the camera's position for a perspective one.
    /// </summary>
    internal (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        if (Orthographic)
        {
            return (ScreenToWorldPoint(new Vector3(screen, 0)), Vector3.Transform(Vector3.UnitZ, Transform.Rotation));
        }

        var origin = Transform.Position;
        return (origin, Vector3.Normalize(ScreenToWorldPoint(new Vector3(screen, 1)) - origin));
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (GameObject.Name == "Main Camera")
        {
            IsMain = true;
        }

        CamerasOf(GameObject.Engine).Add(this);
    }

    /// <inheritdoc />
    protected override void OnDestroy() => CamerasOf(GameObject.Engine).Remove(this);

    private static CameraList CamerasOf(GameEngine engine) => engine.Services.GetOrAdd(static () => new CameraList());

    /// <summary>The cameras made in one engine, oldest first.</summary>
    private sealed class CameraList : List<Camera>;
}

using System.Numerics;
using Porthole.Engine;
using Porthole.UI;

namespace AppModule.Extends;

/// <summary>Camera helpers.</summary>
public static partial class EngineExtend
{
    /// <summary>A world point seen by <paramref name="camera"/>, moved to the same viewport point under the main camera.</summary>
    public static Vector3 ToMainCameraPoint(this Vector3 world, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var main = Camera.Main ?? throw new InvalidOperationException("There is no main camera.");
        return main.ViewportToWorldPoint(camera.WorldToViewportPoint(world));
    }

    /// <summary>The component's world position seen by <paramref name="camera"/>, moved under the main camera.</summary>
    public static Vector3 ToMainCameraPoint(this Component component, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.Transform.Position.ToMainCameraPoint(camera);
    }

    /// <summary>The point's screen position under the main camera, back in the world at the depth between camera and point.</summary>
    public static Vector3 ToScreenAlignedPoint(this Vector3 world)
    {
        var main = Camera.Main ?? throw new InvalidOperationException("There is no main camera.");
        var screen = main.WorldToScreenPoint(world);
        screen.Z = MathF.Abs(main.Transform.Position.Z - world.Z);
        return main.ScreenToWorldPoint(screen);
    }

    /// <summary>The component's world position, screen-aligned under the main camera.</summary>
    public static Vector3 ToScreenAlignedPoint(this Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.Transform.Position.ToScreenAlignedPoint();
    }
}

using System.Numerics;
using Porthole.Engine;

namespace AppModule.Extends;

/// <summary>Transform helpers.</summary>
public static partial class EngineExtend
{
    /// <summary>Degrees per radian, as the angle helper uses it.</summary>
    private const float RadiansToDegrees = 57.29578f;

    /// <summary>World position = (x, y, current z).</summary>
    public static void SetPosition(this Transform transform, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.Position = new Vector3(x, y, transform.Position.Z);
    }

    /// <summary>Local position = (x, y, z).</summary>
    public static void SetLocalPosition(this Transform transform, float x, float y, float z)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.LocalPosition = new Vector3(x, y, z);
    }

    /// <summary>Local position = (x, y, current z).</summary>
    public static void SetLocalPosition(this Transform transform, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.LocalPosition = new Vector3(x, y, transform.LocalPosition.Z);
    }

    /// <summary>Local position = (v.x, v.y, current z).</summary>
    public static void SetLocalPosition(this Transform transform, Vector2 position) => transform.SetLocalPosition(position.X, position.Y);

    /// <summary>Sets the local x.</summary>
    public static void SetLocalPositionX(this Transform transform, float x)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.LocalPosition = transform.LocalPosition with { X = x };
    }

    /// <summary>Sets the local y.</summary>
    public static void SetLocalPositionY(this Transform transform, float y)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.LocalPosition = transform.LocalPosition with { Y = y };
    }

    /// <summary>Sets the local z.</summary>
    public static void SetLocalPositionZ(this Transform transform, float z)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.LocalPosition = transform.LocalPosition with { Z = z };
    }

    /// <summary>Local x = <paramref name="value"/> ÷ 100, y and z kept.</summary>
    public static void SetLocalPositionXScaled(this Transform transform, float value) => transform.SetLocalPositionX(value / 100f);

    /// <summary>Sets the local scale's x.</summary>
    public static void SetLocalScaleX(this Transform transform, float value)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.LocalScale = transform.LocalScale with { X = value };
    }

    /// <summary>Sets the local scale's y.</summary>
    public static void SetLocalScaleY(this Transform transform, float value)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.LocalScale = transform.LocalScale with { Y = value };
    }

    /// <summary>Scale x = scale y = <paramref name="value"/>, z kept.</summary>
    public static void SetLocalScaleXY(this Transform transform, float value)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.LocalScale = new Vector3(value, value, transform.LocalScale.Z);
    }

    /// <summary>Scale = (value, value, value).</summary>
    public static void SetLocalScale(this Transform transform, float value)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.LocalScale = new Vector3(value);
    }

    /// <summary>World rotation = x degrees about x, the other axes 0.</summary>
    public static void SetRotationX(this Transform transform, float degrees) => SetWorldEuler(transform, new Vector3(degrees, 0, 0));

    /// <summary>World rotation = y degrees about y, the other axes 0.</summary>
    public static void SetRotationY(this Transform transform, float degrees) => SetWorldEuler(transform, new Vector3(0, degrees, 0));

    /// <summary>World rotation = z degrees about z, the other axes 0.</summary>
    public static void SetRotationZ(this Transform transform, float degrees) => SetWorldEuler(transform, new Vector3(0, 0, degrees));

    /// <summary>Local rotation = x degrees about x, the other axes 0.</summary>
    public static void SetLocalRotationX(this Transform transform, float degrees) => SetLocalEuler(transform, new Vector3(degrees, 0, 0));

    /// <summary>Local rotation = y degrees about y, the other axes 0.</summary>
    public static void SetLocalRotationY(this Transform transform, float degrees) => SetLocalEuler(transform, new Vector3(0, degrees, 0));

    /// <summary>Local rotation = z degrees about z, the other axes 0.</summary>
    public static void SetLocalRotationZ(this Transform transform, float degrees) => SetLocalEuler(transform, new Vector3(0, 0, degrees));

    /// <summary>Straight-line distance between two world positions.</summary>
    public static float Distance(this Transform a, Transform b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return Vector3.Distance(a.Position, b.Position);
    }

    /// <summary>
    /// Angle in degrees of <paramref name="point"/> around the transform, counter-clockwise from straight below:
    /// below 0, right 90, above 180, left 270.
    /// </summary>
    public static float AngleTo(this Transform transform, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var local = transform.InverseTransformPoint(new Vector3(point, 0));
        var degrees = MathF.Atan(local.Y / local.X) * RadiansToDegrees;
        return degrees + (local.X < 0 ? 270f : 90f);
    }

    private static void SetWorldEuler(Transform transform, Vector3 degrees)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.EulerAngles = degrees;
    }

    private static void SetLocalEuler(Transform transform, Vector3 degrees)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.LocalEulerAngles = degrees;
    }
}

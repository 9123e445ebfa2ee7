using System.Numerics;

namespace Porthole.Engine;

/// <summary>Conversions between quaternions and Euler angles in degrees, applied z first, then x, then y.</summary>
public static class EulerMath
{
    private const float DegreesToRadians = MathF.PI / 180f;
    private const double RadiansToDegrees = 180 / Math.PI;

    // Below this cosine of the x angle (within about 0.006 degrees of +-90) y and z can no longer be told apart.
    private const double GimbalLockCosine = 1e-4;

    /// <summary>The rotation for Euler angles in degrees.</summary>
    public static Quaternion FromEulerDegrees(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(
            degrees.Y * DegreesToRadians, degrees.X * DegreesToRadians, degrees.Z * DegreesToRadians);

    /// <summary>Euler angles in degrees, each in [0, 360), for a rotation.</summary>
    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        q = Quaternion.Normalize(q);

        // Worked in double with x from atan2 of its sine and cosine: asin alone loses most of its precision
        // near +-90 degrees, and a coarse gimbal-lock cut-off there snapped angles such as 89.9 to 90.
        double w = q.W, qx = q.X, qy = q.Y, qz = q.Z;
        var sinX = 2 * ((w * qx) - (qy * qz));
        var cosXSinY = 2 * ((w * qy) + (qx * qz));
        var cosXCosY = 1 - (2 * ((qx * qx) + (qy * qy)));
        var cosX = Math.Sqrt((cosXSinY * cosXSinY) + (cosXCosY * cosXCosY));
        double x, y, z;
        if (cosX < GimbalLockCosine)
        {
            // Gimbal lock: fold the z rotation into y.
            x = Math.CopySign(Math.PI / 2, sinX);
            y = 2 * Math.Atan2(qy, w);
            z = 0;
        }
        else
        {
            x = Math.Atan2(sinX, cosX);
            y = Math.Atan2(cosXSinY, cosXCosY);
            z = Math.Atan2(2 * ((w * qz) + (qx * qy)), 1 - (2 * ((qx * qx) + (qz * qz))));
        }

        return new Vector3(Wrap(x * RadiansToDegrees), Wrap(y * RadiansToDegrees), Wrap(z * RadiansToDegrees));
    }

    private static float Wrap(double degrees)
    {
        var d = degrees % 360;
        if (d < 0)
        {
            d += 360;
        }

        // Snap values that round to a full turn back to zero.
        return d >= 359.9995 ? 0f : (float)Math.Round(d, 4);
    }
}

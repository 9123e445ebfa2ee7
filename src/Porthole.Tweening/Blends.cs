using System.Numerics;
using Porthole.Engine;

namespace Porthole.Tweening;

// The blends use a·(1 − t) + b·t rather than a + (b − a)·t: the first gives exactly b at t = 1 (and a at t = 0),
// so a finished tween lands on its end value bit for bit.

/// <summary>Float blend.</summary>
internal readonly struct FloatBlend : IBlend<float>
{
    public static float Blend(float a, float b, float t) => (a * (1f - t)) + (b * t);
}

/// <summary>Int blend: interpolated in double precision (exact for every int), rounded half away from zero.</summary>
internal readonly struct IntBlend : IBlend<int>
{
    public static int Blend(int a, int b, float t) =>
        (int)Math.Round((a * (1.0 - t)) + (b * (double)t), MidpointRounding.AwayFromZero);
}

/// <summary>2D vector blend, component-wise.</summary>
internal readonly struct Vector2Blend : IBlend<Vector2>
{
    public static Vector2 Blend(Vector2 a, Vector2 b, float t) => (a * (1f - t)) + (b * t);
}

/// <summary>3D vector blend, component-wise.</summary>
internal readonly struct Vector3Blend : IBlend<Vector3>
{
    public static Vector3 Blend(Vector3 a, Vector3 b, float t) => (a * (1f - t)) + (b * t);
}

/// <summary>Colour blend, channel by channel, alpha included.</summary>
internal readonly struct ColorBlend : IBlend<Color>
{
    public static Color Blend(Color a, Color b, float t)
    {
        var s = 1f - t;
        return new Color((a.R * s) + (b.R * t), (a.G * s) + (b.G * t), (a.B * s) + (b.B * t), (a.A * s) + (b.A * t));
    }
}

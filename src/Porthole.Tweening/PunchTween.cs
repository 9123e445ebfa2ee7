using System.Numerics;
using Porthole.Engine;

namespace Porthole.Tweening;

/// <summary>
/// A punch of a transform's local scale: an oscillation around the start scale whose swings shrink linearly to
/// nothing, ending exactly on the start scale.
/// </summary>
internal sealed class PunchTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector3 _start;

    public PunchTween(Transform transform, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentOutOfRangeException.ThrowIfNegative(vibrato);
        if (!(elasticity >= 0f && elasticity <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(elasticity), elasticity, "Elasticity runs from 0 to 1.");
        }

        _transform = transform;
        _punch = punch;
        _vibrato = vibrato;
        _elasticity = elasticity;
    }

    /// <summary>
    /// The offset, as a multiple of the punch, at progress <paramref name="t"/>. With vibrato v ≥ 1 the time is
    /// cut into 2v half-swings k = 0..2v−1, each a half sine wave; swing k reaches 1 − k/(2v), outward for even k
    /// and backward, times the elasticity, for odd k. Vibrato 0 is one outward swing, sin(πt). 0 at both ends.
    /// </summary>
    internal static float Offset(float t, int vibrato, float elasticity)
    {
        if (!(t > 0f) || t >= 1f)
        {
            return 0f;
        }

        if (vibrato == 0)
        {
            return MathF.Sin(MathF.PI * t);
        }

        var swings = 2 * vibrato;
        var x = t * swings;
        var k = Math.Min((int)x, swings - 1);
        var peak = 1f - ((float)k / swings);
        if ((k & 1) == 1)
        {
            peak *= elasticity;
        }

        // sin(πx) is positive on even swings and negative on odd ones.
        return peak * MathF.Sin(MathF.PI * x);
    }

    private protected override void ReadStart() => _start = _transform.LocalScale;

    private protected override void Write(float blend) =>
        _transform.LocalScale = _start + (_punch * Offset(blend, _vibrato, _elasticity));

    private protected override void WriteStart() => _transform.LocalScale = _start;
}

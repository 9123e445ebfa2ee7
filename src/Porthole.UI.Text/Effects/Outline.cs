using System.Numerics;

namespace Porthole.UI.Text;

/// <summary>
/// An outline for the text label on the same object: a <see cref="Shadow"/> drawn four times, offset by
/// <see cref="Shadow.EffectDistance"/> diagonally in each direction (x and y each taken with both signs).
/// </summary>
public sealed class Outline : Shadow
{
    /// <inheritdoc />
    private protected override int Directions => 4;

    /// <inheritdoc />
    private protected override Vector2 Offset(int direction)
    {
        var d = EffectDistance;
        return direction switch
        {
            0 => d,
            1 => new Vector2(d.X, -d.Y),
            2 => new Vector2(-d.X, d.Y),
            _ => new Vector2(-d.X, -d.Y),
        };
    }
}

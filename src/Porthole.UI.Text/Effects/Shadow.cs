using System.Numerics;
using Porthole.Engine;

namespace Porthole.UI.Text;

/// <summary>
/// A drop shadow for the text label on the same object: the label's glyphs again, moved by
/// <see cref="EffectDistance"/> and drawn in <see cref="EffectColor"/> before the label's own glyphs.
/// </summary>
public class Shadow : Component
{
    private readonly List<GlyphRun> _copies = [];
    private int _copyCount;
    private TextGraphic? _copiedLabel;
    private long _copiedVersion = -1;
    private Color _copiedColor;
    private Vector2 _copiedDistance;
    private bool _copiedUseAlpha;

    /// <summary>The effect's colour, alpha included.</summary>
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>The offset in canvas units (x right, y up).</summary>
    public Vector2 EffectDistance { get; set; } = new(1, -1);

    /// <summary>Whether the label's alpha (and each glyph's) multiplies the effect's alpha, so fading the label fades the effect.</summary>
    public bool UseGraphicAlpha { get; set; } = true;

    /// <summary>How many offset copies the effect draws.</summary>
    private protected virtual int Directions => 1;

    /// <summary>The offset of copy <paramref name="direction"/>, in canvas units.</summary>
    private protected virtual Vector2 Offset(int direction) => EffectDistance;

    /// <summary>Adds the effect's glyph commands for <paramref name="label"/>, rewriting the copies when the label's glyphs or the effect changed.</summary>
    internal void AppendCopies(DrawList list, TextGraphic label, Material material, float outlineWidth)
    {
        if (!ReferenceEquals(label, _copiedLabel) || label.DrawVersion != _copiedVersion || EffectColor != _copiedColor
            || EffectDistance != _copiedDistance || UseGraphicAlpha != _copiedUseAlpha)
        {
            Copy(label);
        }

        var outline = EffectColor with { A = EffectColor.A * (UseGraphicAlpha ? label.DrawAlpha : 1) };
        var rect = label.DrawRect;
        for (var k = 0; k < _copyCount; k++)
        {
            var copy = _copies[k];
            if (copy.Count == 0)
            {
                continue;
            }

            copy.OutlineColor = outline;
            copy.OutlineWidth = outlineWidth;
            list.Add(new DrawCommand(DrawCommandKind.Glyphs, rect.X, rect.Y, rect.Width, rect.Height, Color.White, null, copy.FontSize)
            {
                Glyphs = copy,
                Material = material,
            });
        }
    }

    private void Copy(TextGraphic label)
    {
        _copiedLabel = label;
        _copiedVersion = label.DrawVersion;
        _copiedColor = EffectColor;
        _copiedDistance = EffectDistance;
        _copiedUseAlpha = UseGraphicAlpha;

        var sources = label.GlyphRuns;
        var sourceCount = label.GlyphRunCount;
        _copyCount = 0;
        for (var d = 0; d < Directions; d++)
        {
            var offset = label.Frame.DrawOffset(Offset(d));
            for (var k = 0; k < sourceCount; k++)
            {
                var source = sources[k];
                if (_copyCount == _copies.Count)
                {
                    _copies.Add(new GlyphRun());
                }

                var copy = _copies[_copyCount++];
                copy.Clear();
                copy.Font = source.Font;
                copy.FontSize = source.FontSize;
                copy.Bold = source.Bold;
                var positions = source.Positions;
                var colors = source.Colors;
                var codepoints = source.Codepoints;
                for (var i = 0; i < source.Count; i++)
                {
                    var alpha = UseGraphicAlpha ? colors[i].A : 1;
                    copy.Add(codepoints[i], positions[i] + offset, EffectColor with { A = EffectColor.A * alpha });
                }
            }
        }

        for (var k = _copyCount; k < _copies.Count; k++)
        {
            _copies[k].Clear();
        }
    }
}

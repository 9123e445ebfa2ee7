using System.Numerics;

namespace Porthole.Engine;

/// <summary>
/// Laid-out glyphs of one font and size, positioned by the text layout in draw space (pixels, origin at the
/// top-left, y down; each position is the glyph's pen point on the baseline). Reused from frame to frame.
/// </summary>
public sealed class GlyphRun
{
    private readonly List<int> _codepoints = [];
    private readonly List<Vector2> _positions = [];
    private readonly List<Color> _colors = [];
    private FontAsset? _font;
    private float _fontSize;
    private bool _bold;
    private Color _outlineColor = Color.Black;
    private float _outlineWidth;

    /// <summary>Counts the changes of the run, so a drawn frame can tell whether the run changed since.</summary>
    public int Version { get; private set; }

    /// <summary>The font.</summary>
    public FontAsset? Font
    {
        get => _font;
        set => Set(ref _font, value);
    }

    /// <summary>Font size in pixels (the em size).</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    /// <summary>Whether the glyphs are drawn emboldened.</summary>
    public bool Bold
    {
        get => _bold;
        set => Set(ref _bold, value);
    }

    /// <summary>Outline colour; used when <see cref="OutlineWidth"/> is above 0.</summary>
    public Color OutlineColor
    {
        get => _outlineColor;
        set => Set(ref _outlineColor, value);
    }

    /// <summary>Outline width as a fraction of the glyph's distance field (0 for none, up to about 1).</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set => Set(ref _outlineWidth, value);
    }

    /// <summary>Number of glyphs.</summary>
    public int Count => _codepoints.Count;

    /// <summary>The Unicode code points.</summary>
    public IReadOnlyList<int> Codepoints => _codepoints;

    /// <summary>Pen positions on the baseline.</summary>
    public IReadOnlyList<Vector2> Positions => _positions;

    /// <summary>Per-glyph colours.</summary>
    public IReadOnlyList<Color> Colors => _colors;

    /// <summary>Removes every glyph.</summary>
    public void Clear()
    {
        Version++;
        _codepoints.Clear();
        _positions.Clear();
        _colors.Clear();
    }

    /// <summary>Adds one glyph.</summary>
    public void Add(int codepoint, Vector2 penPosition, Color color)
    {
        Version++;
        _codepoints.Add(codepoint);
        _positions.Add(penPosition);
        _colors.Add(color);
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Version++;
        }
    }
}

using System.Numerics;
using Porthole.Engine;

namespace Porthole.UI.Text;

/// <summary>
/// Base of the text labels: text laid out in the object's rectangle (canvas units) and drawn as glyph runs in
/// draw space. Parsing, layout and the glyph runs are cached: the text is parsed again only when the text, the
/// base size or bold change; laid out again when the parse, font, rectangle size, alignment or wrapping change;
/// the glyph runs are rewritten only when the layout, the label's place on screen or its colours change. When
/// nothing changed, drawing adds the same runs again without allocating.
/// </summary>
/// <remarks>
/// Pen points go from layout space through the rectangle's world transform and its canvas (three points of the
/// rectangle give the screen steps of one canvas unit across and up), then into draw space; font sizes are
/// multiplied by the screen pixels per canvas unit, so the backend rasterises at the size seen. Each glyph run
/// holds one pixel size and weight; every glyph carries its final colour (its tag colour with alpha times the
/// label's, or <see cref="Graphic.Color"/>, times <see cref="Graphic.TintMultiplier"/>), so the draw command's
/// colour is white. Shadow and outline effects on the same object draw first.
/// </remarks>
public abstract class TextGraphic : Graphic
{
    private readonly List<TextRun> _runs = [];
    private readonly List<string> _linkIds = [];
    private readonly TextLayout _layout = new();
    private readonly List<GlyphRun> _glyphRuns = [];

    private string _text = string.Empty;
    private FontAsset? _font;
    private Material? _sharedMaterial;
    private Material? _ownMaterial;

    private bool _parsed;
    private string? _parsedText;
    private bool _parsedTags;
    private float _parsedSize;
    private bool _parsedBold;
    private int _parseVersion;

    private int _layoutParseVersion = -1;
    private FontAsset? _layoutFont;
    private FontMetrics? _metrics;
    private Vector2 _layoutSize;
    private TextAlignment _layoutAlignment;
    private bool _layoutWrap;
    private int _layoutVersion;

    private int _drawnLayoutVersion = -1;
    private ScreenFrame _frame;
    private int _drawScreenHeight;
    private Color _drawColor;
    private Color _drawTint;
    private int _glyphRunCount;
    private FontAsset? _defaultFont;

    /// <summary>The text.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>The font; falls back to the engine's <see cref="global::Porthole.UI.Text.DefaultFont"/> when not set.</summary>
    public FontAsset? Font
    {
        get => _font ?? (_defaultFont ??= global::Porthole.UI.Text.DefaultFont.Of(AttachedObject));
        set => _font = value;
    }

    /// <summary>The em size in canvas units.</summary>
    public float FontSize { get; set; } = 24;

    /// <summary>Whether the whole text is bold.</summary>
    public bool Bold { get; set; }

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.TopLeft;

    /// <summary>Whether lines wrap at the rectangle's width.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>
    /// The material used when the label has none of its own: the font's shared default unless set. Setting it
    /// drops the label's own material.
    /// </summary>
    public Material SharedFontMaterial
    {
        get => _sharedMaterial ?? FontMaterials.DefaultFor(Font);
        set
        {
            _sharedMaterial = value;
            _ownMaterial = null;
        }
    }

    /// <summary>
    /// The label's own material: reading it the first time makes a copy of <see cref="SharedFontMaterial"/> that
    /// only this label uses; setting it gives the label that material (null goes back to the shared one).
    /// </summary>
    public Material FontMaterial
    {
        get => _ownMaterial ??= new Material(SharedFontMaterial);
        set => _ownMaterial = value;
    }

    /// <summary>Whether the label has a material of its own.</summary>
    public bool HasOwnFontMaterial => _ownMaterial is not null;

    /// <summary>
    /// The material drawn with: <see cref="Graphic.Material"/> when set, else the label's own material, else the
    /// shared one. Its outline colour and width go into the glyph runs.
    /// </summary>
    public Material MaterialForRendering => Material ?? _ownMaterial ?? SharedFontMaterial;

    /// <summary>The height of the laid-out text at the rectangle's current width, in canvas units.</summary>
    public float PreferredHeight => GetLayout().PreferredHeight;

    /// <summary>The width of the widest paragraph without wrapping, in canvas units.</summary>
    public float PreferredWidth => GetLayout().PreferredWidth;

    /// <summary>Whether the text is parsed for tags.</summary>
    private protected abstract bool ParsesTags { get; }

    /// <summary>The link ids of the parsed text.</summary>
    private protected IReadOnlyList<string> LinkIds
    {
        get
        {
            EnsureParsed();
            return _linkIds;
        }
    }

    /// <summary>The glyph runs of the last drawing, for the effects.</summary>
    internal List<GlyphRun> GlyphRuns => _glyphRuns;

    /// <summary>How many of <see cref="GlyphRuns"/> are in use.</summary>
    internal int GlyphRunCount => _glyphRunCount;

    /// <summary>Counts rewrites of the glyph runs, so the effects know when to copy them again.</summary>
    internal long DrawVersion { get; private set; }

    /// <summary>The screen frame of the last drawing.</summary>
    internal ScreenFrame Frame => _frame;

    /// <summary>The label's rectangle in draw space at the last drawing.</summary>
    internal LayoutRect DrawRect { get; private set; }

    /// <summary>The draw colour's alpha at the last drawing.</summary>
    internal float DrawAlpha => _drawColor.A * _drawTint.A;

    /// <summary>The layout for the current text and rectangle, brought up to date first.</summary>
    public TextLayout GetLayout()
    {
        EnsureLayout();
        return _layout;
    }

    /// <summary>Lays the text out again now; it is parsed again only when it changed.</summary>
    public void ForceMeshUpdate()
    {
        EnsureParsed();
        Relayout(Font, RectTransform.Size);
    }

    /// <summary>
    /// The layout-space point (canvas units from the rectangle's top-left corner, y up) under a screen point
    /// (pixels from the lower-left): where the view ray of <paramref name="camera"/> (straight into the screen when
    /// null) meets the label's plane. False when the ray runs along the plane.
    /// </summary>
    public bool TryScreenToLayoutPoint(Vector2 screenPosition, Camera? camera, out Vector2 layoutPoint)
    {
        layoutPoint = default;
        var rect = RectTransform.Rect;
        var toWorld = RectTransform.LocalToWorldMatrix;
        Vector3 origin, direction;
        if (camera is null)
        {
            origin = new Vector3(screenPosition, 0);
            direction = Vector3.UnitZ;
        }
        else
        {
            origin = camera.ScreenToWorldPoint(new Vector3(screenPosition, 1));
            direction = camera.ScreenToWorldPoint(new Vector3(screenPosition, 2)) - origin;
        }

        var planePoint = Vector3.Transform(Vector3.Zero, toWorld);
        var normal = Vector3.Cross(Vector3.TransformNormal(Vector3.UnitX, toWorld), Vector3.TransformNormal(Vector3.UnitY, toWorld));
        var along = Vector3.Dot(direction, normal);
        if (MathF.Abs(along) < 1e-12f || !Matrix4x4.Invert(toWorld, out var toLocal))
        {
            return false;
        }

        var hit = origin + (direction * (Vector3.Dot(planePoint - origin, normal) / along));
        var local = Vector3.Transform(hit, toLocal);
        layoutPoint = new Vector2(local.X - rect.X, local.Y - (rect.Y + rect.Height));
        return true;
    }

    /// <inheritdoc />
    public override void AppendDrawCommands(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        EnsureLayout();
        if (_layout.Glyphs.Count == 0 || Color.A * TintMultiplier.A <= 0)
        {
            return;
        }

        UpdateGlyphRuns(list.ScreenHeight);
        if (_glyphRunCount == 0)
        {
            return;
        }

        var material = MaterialForRendering;
        var outlineColor = material.GetColor(FontMaterials.OutlineColorProperty, Color.Black);
        var outlineWidth = material.GetFloat(FontMaterials.OutlineWidthProperty, 0);
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Shadow { IsActiveAndEnabled: true } effect)
            {
                effect.AppendCopies(list, this, material, outlineWidth);
            }
        }

        var alpha = DrawAlpha;
        var rect = DrawRect;
        for (var k = 0; k < _glyphRunCount; k++)
        {
            var run = _glyphRuns[k];
            run.OutlineColor = outlineColor with { A = outlineColor.A * alpha };
            run.OutlineWidth = outlineWidth;
            list.Add(new DrawCommand(DrawCommandKind.Glyphs, rect.X, rect.Y, rect.Width, rect.Height, Color.White, null, run.FontSize)
            {
                Glyphs = run,
                Material = material,
            });
        }
    }

    /// <summary>The label's colour for glyphs of <paramref name="style"/>: its own colour (alpha times the label's) or the label's.</summary>
    internal static Color GlyphColor(TextStyle style, Color color, Color tint) =>
        (style.Color is { } own ? own with { A = own.A * color.A } : color) * tint;

    private static bool IsBlank(int codepoint) => codepoint is ' ' or '\t' or 0xA0 or 0x3000;

    private void EnsureParsed()
    {
        var tags = ParsesTags;
        if (_parsed && string.Equals(_parsedText, _text, StringComparison.Ordinal) && _parsedTags == tags
            && _parsedSize == FontSize && _parsedBold == Bold)
        {
            return;
        }

        var style = new TextStyle(FontSize, Bold);
        if (tags)
        {
            RichTextParser.Parse(_text, style, _runs, _linkIds);
        }
        else
        {
            _runs.Clear();
            _linkIds.Clear();
            if (_text.Length > 0)
            {
                _runs.Add(new TextRun(_text, style));
            }
        }

        _parsed = true;
        _parsedText = _text;
        _parsedTags = tags;
        _parsedSize = FontSize;
        _parsedBold = Bold;
        _parseVersion++;
    }

    private void EnsureLayout()
    {
        EnsureParsed();
        var font = Font;
        var size = RectTransform.Size;
        if (_layoutParseVersion == _parseVersion && ReferenceEquals(font, _layoutFont) && size == _layoutSize
            && Alignment == _layoutAlignment && WordWrap == _layoutWrap)
        {
            return;
        }

        Relayout(font, size);
    }

    private void Relayout(FontAsset? font, Vector2 size)
    {
        if (!ReferenceEquals(font, _layoutFont) || _metrics is null)
        {
            _metrics = font is null ? null : FontMetrics.For(font);
        }

        var fallback = GameObject.Engine.Services.TryGet<FontFallback>(out var fonts) ? fonts : null;
        _layout.Build(_runs, _metrics, new TextLayoutOptions(size.X, size.Y, Alignment, WordWrap), fallback);
        _layoutParseVersion = _parseVersion;
        _layoutFont = font;
        _layoutSize = size;
        _layoutAlignment = Alignment;
        _layoutWrap = WordWrap;
        _layoutVersion++;
    }

    private void UpdateGlyphRuns(int screenHeight)
    {
        var frame = ScreenFrame.Of(this);
        var color = Color;
        var tint = TintMultiplier;
        if (_drawnLayoutVersion == _layoutVersion && frame == _frame && screenHeight == _drawScreenHeight
            && color == _drawColor && tint == _drawTint)
        {
            return;
        }

        _drawnLayoutVersion = _layoutVersion;
        _frame = frame;
        _drawScreenHeight = screenHeight;
        _drawColor = color;
        _drawTint = tint;
        DrawVersion++;
        DrawRect = frame.ToDrawRect(_layoutSize, screenHeight);

        for (var k = 0; k < _glyphRunCount; k++)
        {
            _glyphRuns[k].Clear();
        }

        _glyphRunCount = 0;
        var pixelsPerUnit = frame.PixelsPerUnit;
        var glyphs = _layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var glyph = glyphs[i];
            if (IsBlank(glyph.Codepoint))
            {
                continue;
            }

            var run = RunFor(glyph.Style.FontSize * pixelsPerUnit, glyph.Style.Bold, glyph.Font ?? _layoutFont);
            run.Add(glyph.Codepoint, frame.ToDraw(glyph.Pen, screenHeight), GlyphColor(glyph.Style, color, tint));
        }
    }

    private GlyphRun RunFor(float pixelSize, bool bold, FontAsset? font)
    {
        for (var k = 0; k < _glyphRunCount; k++)
        {
            var candidate = _glyphRuns[k];
            if (candidate.FontSize == pixelSize && candidate.Bold == bold && ReferenceEquals(candidate.Font, font))
            {
                return candidate;
            }
        }

        if (_glyphRunCount == _glyphRuns.Count)
        {
            _glyphRuns.Add(new GlyphRun());
        }

        var run = _glyphRuns[_glyphRunCount++];
        run.Font = font;
        run.FontSize = pixelSize;
        run.Bold = bold;
        return run;
    }
}

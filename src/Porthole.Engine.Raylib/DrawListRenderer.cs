using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Porthole.Engine.Raylib;

/// <summary>
/// Draws a frame's draw list with Raylib into the current render target: fills, outlines, textures, shadows,
/// glyph runs, clipping and centred text. Owns the GPU copies of textures and fonts and the shaders.
/// </summary>
internal sealed class DrawListRenderer : IDisposable
{
    /// <summary>The greyed look's shader name when whoever composes the backend names none.</summary>
    public const string DefaultGreyscaleShader = "UI/Greyscale";

    /// <summary>The greyed look's amount property when whoever composes the backend names none.</summary>
    public const string DefaultGreyAmountProperty = "_GreyAmount";

    private const float Threshold = 0.5f;
    private const float BoldThreshold = 0.42f;
    private const float DefaultFontSpacingRatio = 0.1f;

    private static readonly int[] _codepoints = BuildCodepoints();
    private readonly SdfFontPreparer _fontPreparer;

    private readonly EngineLog _log;

    // Raylib's 1×1 white texture; its shapes texture is a corner of the default font's atlas instead.
    private readonly RlTexture _white = new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private readonly TextureCache _textures = new();
    private readonly Dictionary<FontAsset, SdfFont?> _fonts = new(ReferenceEqualityComparer.Instance);
    private readonly FontAsset? _fontAsset;

    // The glyphs each font's text has asked for, and those its atlas on the GPU holds: the atlas grows to the first.
    private readonly Dictionary<FontAsset, SortedSet<int>> _asked = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<FontAsset, int> _built = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _unknownMaterials = new(StringComparer.Ordinal);
    private readonly string _greyscaleShader;
    private readonly string _greyAmountProperty;
    private readonly List<PixelRect> _clips = [];
    private readonly ShaderProgram _rounded;
    private readonly ShaderProgram _shadow;
    private readonly ShaderProgram _text;
    private readonly int _roundedUvRect;
    private readonly int _roundedSize;
    private readonly int _roundedRadius;
    private readonly int _roundedGrey;
    private readonly int _roundedThickness;
    private readonly int _shadowSize;
    private readonly int _shadowRadius;
    private readonly int _shadowSoftness;
    private readonly int _textThreshold;
    private readonly int _textOutlineWidth;
    private readonly int _textOutlineColor;
    private Font _font;
    private bool _ownsFont;
    private ShaderProgram? _active;
    private bool _disposed;

    /// <summary>
    /// Compiles the shaders and loads the centred-text font from the bytes of <paramref name="font"/> (Raylib's
    /// default font when null); needs an open window. A material whose shader is named
    /// <paramref name="greyscaleShader"/> gets the greyed look, as far towards grey as its float property
    /// <paramref name="greyAmountProperty"/> says (0 to 1, 1 when unset): the app names its greyed look in its
    /// settings, and those names are the ones to pass here.
    /// </summary>
    public DrawListRenderer(
        EngineLog log,
        FontAsset? font,
        SdfFontPreparer fontPreparer,
        string greyscaleShader = DefaultGreyscaleShader,
        string greyAmountProperty = DefaultGreyAmountProperty)
    {
        ArgumentException.ThrowIfNullOrEmpty(greyscaleShader);
        ArgumentException.ThrowIfNullOrEmpty(greyAmountProperty);
        _log = log;
        _fontAsset = font;
        _fontPreparer = fontPreparer;
        _greyscaleShader = greyscaleShader;
        _greyAmountProperty = greyAmountProperty;
        _rounded = Compile("rounded rectangle", ShaderSources.RoundedRect);
        _roundedUvRect = _rounded.Location("uvRect");
        _roundedSize = _rounded.Location("size");
        _roundedRadius = _rounded.Location("radius");
        _roundedGrey = _rounded.Location("greyAmount");
        _roundedThickness = _rounded.Location("thickness");
        _shadow = Compile("shadow", ShaderSources.Shadow);
        _shadowSize = _shadow.Location("size");
        _shadowRadius = _shadow.Location("radius");
        _shadowSoftness = _shadow.Location("softness");
        _text = Compile("distance field text", ShaderSources.SdfText);
        _textThreshold = _text.Location("threshold");
        _textOutlineWidth = _text.Location("outlineWidth");
        _textOutlineColor = _text.Location("outlineColor");
        LoadTextFont(font);
    }

    /// <summary>Whether the last frame left out text whose font's atlas was still being built: the next frame must be drawn.</summary>
    public bool WaitingForFont { get; private set; }

    /// <summary>Draws every command of <paramref name="list"/>, then ends any clip and shader left in force.</summary>
    public void Render(DrawList list)
    {
        WaitingForFont = false;
        var commands = list.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            Draw(commands[i]);
        }

        Use(null);
        if (_clips.Count > 0)
        {
            _clips.Clear();
            EndScissorMode();
        }

        _textures.EndFrame();
    }

    /// <summary>The code points every font atlas holds.</summary>
    public static int[] Codepoints => _codepoints;

    /// <inheritdoc />
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var font in _fonts.Values)
        {
            font?.Dispose();
        }

        _fonts.Clear();
        _textures.Dispose();
        _rounded.Dispose();
        _shadow.Dispose();
        _text.Dispose();
        if (_ownsFont)
        {
            UnloadFont(_font);
            _ownsFont = false;
        }
    }

    private static RlColor ToRaylib(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private static Vector4 ToVector(Color color) => new(color.R, color.G, color.B, color.A);

    private static Color Grey(Color color, float amount)
    {
        var luminance = (0.299f * color.R) + (0.587f * color.G) + (0.114f * color.B);
        return Color.Lerp(color, new Color(luminance, luminance, luminance, color.A), amount);
    }

    private static float Radius(in DrawCommand command) =>
        Math.Clamp(command.CornerRadius, 0, Math.Min(command.Width, command.Height) / 2);

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        AddRange(list, 0x20, 0x7E);     // ASCII
        AddRange(list, 0xA0, 0x17F);    // Latin-1 Supplement and Latin Extended-A
        AddRange(list, 0x2010, 0x2027); // dashes, quotes, bullet, ellipsis
        list.Add(0x20AC);               // euro sign
        AddRange(list, 0x25A0, 0x25FF); // geometric shapes: play ▶, dots, squares for icons
        return [.. list];

        static void AddRange(List<int> into, int first, int last)
        {
            for (var c = first; c <= last; c++)
            {
                into.Add(c);
            }
        }
    }

    private ShaderProgram Compile(string name, string source)
    {
        var program = new ShaderProgram(source);
        if (!program.IsValid)
        {
            _log.Error($"The {name} shader did not compile; see the raylib lines above. Those steps are drawn plainly or not at all.");
        }

        return program;
    }

    private void LoadTextFont(FontAsset? asset)
    {
        _font = GetFontDefault();
        if (asset is null)
        {
            return;
        }

        var font = LoadFontFromMemory(".ttf", asset.TtfData, RaylibBackend.FontBaseSize, _codepoints, _codepoints.Length);
        if (!IsFontValid(font) || font.Texture.Id == _font.Texture.Id)
        {
            _log.Warning($"Could not load the font {asset}; text uses Raylib's default font.");
            return;
        }

        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _font = font;
        _ownsFont = true;
    }

    private void Draw(in DrawCommand command)
    {
        switch (command.Kind)
        {
            case DrawCommandKind.FillRectangle:
                DrawFill(command);
                break;
            case DrawCommandKind.RoundedOutline:
                DrawOutline(command);
                break;
            case DrawCommandKind.Texture:
                DrawTexture(command);
                break;
            case DrawCommandKind.Shadow:
                DrawShadow(command);
                break;
            case DrawCommandKind.Glyphs:
                DrawGlyphs(command);
                break;
            case DrawCommandKind.PushClip:
                PushClip(command);
                break;
            case DrawCommandKind.PopClip:
                PopClip();
                break;
            case DrawCommandKind.Text:
                DrawCentredText(command);
                break;
        }
    }

    private void DrawFill(in DrawCommand command)
    {
        if (command.Width <= 0 || command.Height <= 0 || command.Color.A <= 0)
        {
            return;
        }

        var color = ToRaylib(Grey(command.Color, GreyAmount(command.Material)));
        var rect = new Rectangle(command.X, command.Y, command.Width, command.Height);
        var radius = Radius(command);
        if (radius <= 0 || !_rounded.IsValid)
        {
            Use(null);
            DrawRectangleRec(rect, color);
            return;
        }

        Use(_rounded);
        _rounded.Set(_roundedUvRect, new Vector4(0, 0, 1, 1));
        _rounded.Set(_roundedSize, new Vector2(command.Width, command.Height));
        _rounded.Set(_roundedRadius, radius);
        _rounded.Set(_roundedGrey, 0f);
        _rounded.Set(_roundedThickness, 0f);
        DrawTexturePro(_white, new Rectangle(0, 0, 1, 1), rect, Vector2.Zero, 0, color);
    }

    private void DrawOutline(in DrawCommand command)
    {
        if (command.Width <= 0 || command.Height <= 0 || command.Color.A <= 0 || command.Thickness <= 0)
        {
            return;
        }

        var color = ToRaylib(command.Color);
        var rect = new Rectangle(command.X, command.Y, command.Width, command.Height);
        var thickness = Math.Min(command.Thickness, Math.Min(command.Width, command.Height) / 2);
        if (!_rounded.IsValid)
        {
            Use(null);
            DrawRectangleLinesEx(rect, thickness, color);
            return;
        }

        Use(_rounded);
        _rounded.Set(_roundedUvRect, new Vector4(0, 0, 1, 1));
        _rounded.Set(_roundedSize, new Vector2(command.Width, command.Height));
        _rounded.Set(_roundedRadius, Radius(command));
        _rounded.Set(_roundedGrey, 0f);
        _rounded.Set(_roundedThickness, thickness);
        DrawTexturePro(_white, new Rectangle(0, 0, 1, 1), rect, Vector2.Zero, 0, color);
    }

    private void DrawTexture(in DrawCommand command)
    {
        if (command.Texture is not { } texture || command.Width <= 0 || command.Height <= 0 || command.Color.A <= 0)
        {
            return;
        }

        var gpu = _textures.Get(texture);
        var s = command.SourceRect;
        var source = s.Width > 0 && s.Height > 0
            ? new Rectangle(s.X, s.Y, s.Width, s.Height)
            : new Rectangle(0, 0, texture.Width, texture.Height);
        var rect = new Rectangle(command.X, command.Y, command.Width, command.Height);
        var tint = ToRaylib(command.Color);
        var radius = Radius(command);
        var grey = GreyAmount(command.Material);
        if ((radius <= 0 && grey <= 0) || !_rounded.IsValid)
        {
            Use(null);
            DrawTexturePro(gpu, source, rect, Vector2.Zero, 0, tint);
            return;
        }

        Use(_rounded);
        _rounded.Set(_roundedUvRect, new Vector4(
            source.X / gpu.Width, source.Y / gpu.Height, source.Width / gpu.Width, source.Height / gpu.Height));
        _rounded.Set(_roundedSize, new Vector2(command.Width, command.Height));
        _rounded.Set(_roundedRadius, radius);
        _rounded.Set(_roundedGrey, grey);
        _rounded.Set(_roundedThickness, 0f);
        DrawTexturePro(gpu, source, rect, Vector2.Zero, 0, tint);
    }

    private void DrawShadow(in DrawCommand command)
    {
        if (command.Width <= 0 || command.Height <= 0 || command.Color.A <= 0 || !_shadow.IsValid)
        {
            return;
        }

        var softness = Math.Max(command.Softness, 0);
        Use(_shadow);
        _shadow.Set(_shadowSize, new Vector2(command.Width, command.Height));
        _shadow.Set(_shadowRadius, Radius(command));
        _shadow.Set(_shadowSoftness, softness);
        var rect = new Rectangle(
            command.X - softness, command.Y - softness, command.Width + (2 * softness), command.Height + (2 * softness));
        DrawTexturePro(_white, new Rectangle(0, 0, 1, 1), rect, Vector2.Zero, 0, ToRaylib(command.Color));
    }

    private void DrawGlyphs(in DrawCommand command)
    {
        if (command.Glyphs is not { Font: { } asset } run || run.Count == 0 || run.FontSize <= 0 || !_text.IsValid)
        {
            return;
        }

        var asked = Asked(asset, run);
        if (!_fonts.TryGetValue(asset, out var font))
        {
            // The atlas is built off the frame loop; until it is ready this font's text waits a frame or two. The
            // app's own font starts with its usual glyphs (begun while the window opened); any other, a fallback
            // for characters that font lacks, with those its text uses.
            if (!ReferenceEquals(asset, _fontAsset) && !_fontPreparer.IsBuilding(asset))
            {
                _fontPreparer.Start(asset, [.. asked]);
                _built[asset] = asked.Count;
            }

            if (!_fontPreparer.TryTake(asset, out var data))
            {
                WaitingForFont = true;
                return;
            }

            font = data is null ? null : SdfFont.Upload(data, _log);
            _fonts[asset] = font;
        }

        if (font is null)
        {
            return;
        }

        // Text that uses glyphs the atlas lacks grows it, off the frame loop; the grown atlas replaces it once ready.
        var growing = GrowIfAsked(asset, asked, ref font);
        if (font is null)
        {
            return;
        }

        // The run's material (the text labels' "Text/DistanceField") adds nothing: the run carries its outline.
        var threshold = run.Bold ? BoldThreshold : Threshold;
        var outline = Math.Clamp(run.OutlineWidth, 0, 1) * 0.5f;
        Use(_text);
        _text.Set(_textThreshold, threshold);
        _text.Set(_textOutlineWidth, Math.Min(outline, threshold));
        if (outline > 0)
        {
            _text.Set(_textOutlineColor, ToVector(run.OutlineColor));
        }

        var size = run.FontSize;
        var atlas = font.Atlas;
        var codepoints = run.Codepoints;
        var positions = run.Positions;
        var colors = run.Colors;
        for (var i = 0; i < codepoints.Count; i++)
        {
            if (colors[i].A <= 0 && outline <= 0)
            {
                continue;
            }

            if (growing && !font.Contains(codepoints[i]))
            {
                // Coming with the grown atlas: drawn then, rather than as a stand-in now.
                continue;
            }

            if (font.TryGetGlyph(codepoints[i], out var glyph))
            {
                var pen = positions[i];
                var quad = new Rectangle(
                    pen.X + (glyph.Left * size), pen.Y + (glyph.Top * size), glyph.Width * size, glyph.Height * size);
                DrawTexturePro(atlas, glyph.Source, quad, Vector2.Zero, 0, ToRaylib(colors[i]));
            }
        }
    }

    /// <summary>The glyphs asked of <paramref name="asset"/>'s atlas so far, with those of <paramref name="run"/>.</summary>
    private SortedSet<int> Asked(FontAsset asset, GlyphRun run)
    {
        if (!_asked.TryGetValue(asset, out var asked))
        {
            asked = ReferenceEquals(asset, _fontAsset) ? [.. Codepoints] : [];
            _asked[asset] = asked;
        }

        foreach (var codepoint in run.Codepoints)
        {
            asked.Add(codepoint);
        }

        return asked;
    }

    /// <summary>
    /// Starts a build of a larger atlas when the text asked for glyphs the atlas on the GPU was not built with, and
    /// swaps it in once ready. True while one is being built: the frame is drawn again until it is in.
    /// </summary>
    private bool GrowIfAsked(FontAsset asset, SortedSet<int> asked, ref SdfFont? font)
    {
        var built = _built.GetValueOrDefault(asset, Codepoints.Length);
        if (asked.Count <= built && !_fontPreparer.IsBuilding(asset))
        {
            return false;
        }

        if (!_fontPreparer.IsBuilding(asset))
        {
            _fontPreparer.Start(asset, [.. asked]);
            _built[asset] = asked.Count;
        }

        if (_fontPreparer.TryTake(asset, out var data) && data is not null && SdfFont.Upload(data, _log) is { } grown)
        {
            font?.Dispose();
            font = grown;
            _fonts[asset] = grown;
            return false;
        }

        WaitingForFont = true;
        return true;
    }

    private void DrawCentredText(in DrawCommand command)
    {
        if (string.IsNullOrEmpty(command.Text) || command.FontSize <= 0)
        {
            return;
        }

        Use(null);
        var spacing = _ownsFont ? 0 : command.FontSize * DefaultFontSpacingRatio;
        var size = MeasureTextEx(_font, command.Text, command.FontSize, spacing);
        var position = new Vector2(
            MathF.Round(command.X + ((command.Width - size.X) / 2)),
            MathF.Round(command.Y + ((command.Height - size.Y) / 2)));
        DrawTextEx(_font, command.Text, position, command.FontSize, spacing, ToRaylib(command.Color));
    }

    private void PushClip(in DrawCommand command)
    {
        var clip = PixelRect.Round(command.X, command.Y, command.Width, command.Height);
        if (_clips.Count > 0)
        {
            clip = clip.Intersect(_clips[^1]);
        }

        _clips.Add(clip);
        BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
    }

    private void PopClip()
    {
        if (_clips.Count == 0)
        {
            return;
        }

        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count == 0)
        {
            EndScissorMode();
            return;
        }

        var outer = _clips[^1];
        BeginScissorMode(outer.X, outer.Y, outer.Width, outer.Height);
    }

    private float GreyAmount(Material? material)
    {
        if (material is null)
        {
            return 0;
        }

        if (string.Equals(material.ShaderName, _greyscaleShader, StringComparison.Ordinal))
        {
            return Math.Clamp(material.GetFloat(_greyAmountProperty, 1), 0, 1);
        }

        if (_unknownMaterials.Add(material.ShaderName))
        {
            _log.Warning($"The Raylib backend has no shader '{material.ShaderName}'; steps with that material are drawn without it.");
        }

        return 0;
    }

    private void Use(ShaderProgram? program)
    {
        if (ReferenceEquals(_active, program))
        {
            return;
        }

        if (_active is not null)
        {
            EndShaderMode();
        }

        if (program is not null)
        {
            BeginShaderMode(program.Shader);
        }

        _active = program;
    }
}

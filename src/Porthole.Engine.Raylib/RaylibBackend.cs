using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Porthole.Engine.Raylib;

/// <summary>
/// A desktop window drawn with Raylib: screen metrics, mouse, touch and keyboard input, frame pacing at the
/// engine's target frame rate, draw list rendering through an off-screen texture, PNG screenshots, and the
/// screen saver held off while the app asks the screen never to sleep.
/// </summary>
public sealed class RaylibBackend : IEngineBackend
{
    /// <summary>Pixel size the centred-text font is rasterised at; text of other sizes is scaled from it.</summary>
    public const int FontBaseSize = 64;

    /// <summary>The Debug line written once, when the window's first frame has been drawn.</summary>
    public const string FirstFrameLine = "First frame presented";

    private const double SpinSeconds = 0.002;

    private static readonly RlColor _background = new(128, 128, 128, 255);

    private readonly string _title;
    private readonly int _width;
    private readonly int _height;
    private readonly FontAsset? _font;
    private readonly RaylibClock _clock = new();
    private readonly InputSnapshot _snapshot = new();
    private readonly StringBuilder _typed = new();
    private GameEngine? _engine;
    private DrawListRenderer? _renderer;
    private readonly SdfFontPreparer _fontPreparer = new(DrawListRenderer.Codepoints);
    private ScreenSaverInhibitor? _screenSaver;
    private RenderTexture2D _target;
    private bool _hasTarget;
    private bool _hasFrame;
    private bool _presented;
    private bool _open;
    private bool _disposed;
    private bool _pacing;
    private double _nextFrameAt;

    /// <summary>The shader name of the greyed look: materials of this shader are drawn towards grey.</summary>
    public string GreyscaleShader { get; init; } = DrawListRenderer.DefaultGreyscaleShader;

    /// <summary>The float property of <see cref="GreyscaleShader"/> that says how far towards grey, 0 to 1.</summary>
    public string GreyAmountProperty { get; init; } = DrawListRenderer.DefaultGreyAmountProperty;

    /// <summary>
    /// Creates a backend for a window titled <paramref name="title"/> of <paramref name="width"/> by
    /// <paramref name="height"/> pixels; text uses <paramref name="font"/> (whose atlas starts building on a worker
    /// at once, while the window opens), or Raylib's default font when none is given.
    /// </summary>
    public RaylibBackend(string title, int width, int height, FontAsset? font = null)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        _title = title;
        _width = width;
        _height = height;
        _font = font;

        // The atlas is CPU work that needs no window: it is built while the window opens.
        if (font is not null)
        {
            _fontPreparer.Start(font);
        }
    }

    /// <inheritdoc />
    public IClock Clock => _clock;

    /// <summary>Starts building <paramref name="font"/>'s glyph atlas on a worker thread now, so that its first text does not wait for it.</summary>
    public void PreloadFont(FontAsset font)
    {
        ArgumentNullException.ThrowIfNull(font);
        _fontPreparer.Start(font);
    }

    /// <inheritdoc />
    public void Open(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_open)
        {
            throw new InvalidOperationException("The Raylib window is already open.");
        }

        _fontPreparer.Attach(engine.Log);

        if (OperatingSystem.IsLinux() && X11Display.Problem() is { } problem)
        {
            throw new InvalidOperationException($"Cannot open the Raylib window: {problem}. Run under an X server, for example Xvfb.");
        }

        RaylibLogBridge.Attach(engine.Log);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(_width, _height, _title);
        if (!IsWindowReady())
        {
            RaylibLogBridge.Detach();
            throw new InvalidOperationException("Raylib could not open a window; see the raylib lines in the log.");
        }

        _open = true;
        _clock.Start();
        ClearWindowState(ConfigFlags.VSyncHint);
        SetExitKey(KeyboardKey.Null);
        _renderer = new DrawListRenderer(engine.Log, _font, _fontPreparer, GreyscaleShader, GreyAmountProperty);
        engine.Screen.SetMetrics(GetScreenWidth(), GetScreenHeight(), MonitorDpi());

        _engine = engine;
        _screenSaver = new ScreenSaverInhibitor(
            engine.Log, () => OperatingSystem.IsLinux() ? X11Display.FindWindowOfProcess(Environment.ProcessId) : null);
        engine.Application.SleepModeChanged += OnSleepModeChanged;
        _screenSaver.Apply(engine.Application.SleepMode);
    }

    /// <inheritdoc />
    public bool PollEvents(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ThrowIfNotOpen();
        var height = GetScreenHeight();
        var dpi = IsWindowResized() ? MonitorDpi() : engine.Screen.Dpi;
        engine.Screen.SetMetrics(GetScreenWidth(), height, dpi);

        var mouse = GetMousePosition();
        _snapshot.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        _snapshot.MouseDown = IsMouseButtonDown(MouseButton.Left);
        _snapshot.ScrollDelta = GetMouseWheelMoveV();

        _snapshot.Touches.Clear();
        var touchCount = GetTouchPointCount();
        for (var i = 0; i < touchCount; i++)
        {
            var touch = GetTouchPosition(i);
            _snapshot.Touches.Add(new Vector2(touch.X, height - touch.Y));
        }

        _snapshot.KeysPressed.Clear();
        for (var code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            AddKey(RaylibKeys.ToEngine((KeyboardKey)code));
        }

        foreach (var (raylib, key) in RaylibKeys.Mapped)
        {
            if (IsKeyPressedRepeat(raylib))
            {
                AddKey(key);
            }
        }

        _snapshot.ShiftDown = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);
        _typed.Clear();
        for (var codepoint = GetCharPressed(); codepoint != 0; codepoint = GetCharPressed())
        {
            if (Rune.TryCreate(codepoint, out var rune))
            {
                _typed.Append(rune.ToString());
            }
        }

        _snapshot.TypedText = _typed.ToString();
        engine.Input.Apply(_snapshot);
        return !WindowShouldClose();
    }

    /// <inheritdoc />
    public void Present(GameEngine engine, DrawList drawList)
    {
        ArgumentNullException.ThrowIfNull(drawList);
        ThrowIfNotOpen();
        var width = GetScreenWidth();
        var height = GetScreenHeight();
        if (width > 0 && height > 0)
        {
            EnsureTarget(width, height);
            BeginTextureMode(_target);
            ClearBackground(_background);

            // Colour blends as usual; alpha accumulates towards opaque so the texture and screenshots stay opaque.
            Rlgl.SetBlendFactorsSeparate(
                Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
            BeginBlendMode(BlendMode.CustomSeparate);
            _renderer!.Render(drawList);
            EndBlendMode();
            EndTextureMode();
            _hasFrame = true;
        }

        BeginDrawing();
        ClearBackground(_background);
        if (_hasTarget)
        {
            var w = _target.Texture.Width;
            var h = _target.Texture.Height;
            DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0, RlColor.White);
        }

        EndDrawing();
        if (!_presented)
        {
            // The moment the user first sees the window's own content; launch measurements look for this line.
            _presented = true;
            engine.Log.Debug(FirstFrameLine);
        }
    }

    /// <inheritdoc />
    public void WaitForNextFrame(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var period = 1.0 / engine.Application.TargetFrameRate;
        var now = _clock.NowSeconds;
        _nextFrameAt = _pacing ? _nextFrameAt + period : now + period;
        _pacing = true;
        if (_nextFrameAt < now)
        {
            // Behind schedule: start again from now rather than rushing frames to catch up.
            _nextFrameAt = now;
            return;
        }

        var remaining = _nextFrameAt - now;
        if (remaining > SpinSeconds)
        {
            Thread.Sleep(TimeSpan.FromSeconds(remaining - SpinSeconds));
        }

        while (_clock.NowSeconds < _nextFrameAt)
        {
            Thread.SpinWait(20);
        }
    }

    /// <inheritdoc />
    public void SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException($"A screenshot path must end in .png: {path}", nameof(path));
        }

        if (!_open || !_hasFrame)
        {
            throw new InvalidOperationException("No frame has been presented in an open Raylib window; there is nothing to save.");
        }

        var fullPath = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        var image = LoadImageFromTexture(_target.Texture);
        try
        {
            if (!IsImageValid(image))
            {
                throw new IOException($"Could not read the last frame back from the GPU to save {fullPath}.");
            }

            ImageFlipVertical(ref image);
            if (!ExportImage(image, fullPath))
            {
                throw new IOException($"Raylib could not write the screenshot {fullPath}.");
            }
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (!_open)
        {
            return;
        }

        if (_engine is not null)
        {
            _engine.Application.SleepModeChanged -= OnSleepModeChanged;
            _engine = null;
        }

        _screenSaver?.Dispose();
        _screenSaver = null;
        _renderer?.Dispose();
        _renderer = null;

        if (_hasTarget)
        {
            UnloadRenderTexture(_target);
            _hasTarget = false;
        }

        _clock.Stop();
        CloseWindow();
        _open = false;
        RaylibLogBridge.Detach();
    }

    private static float MonitorDpi()
    {
        var monitor = GetCurrentMonitor();
        var pixels = GetMonitorWidth(monitor);
        var millimetres = GetMonitorPhysicalWidth(monitor);
        return pixels > 0 && millimetres > 0 ? pixels * 25.4f / millimetres : 0;
    }

    private void ThrowIfNotOpen()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_open)
        {
            throw new InvalidOperationException("Open the Raylib backend before using it.");
        }
    }

    private void AddKey(Key key)
    {
        if (key != Key.None && !_snapshot.KeysPressed.Contains(key))
        {
            _snapshot.KeysPressed.Add(key);
        }
    }

    private void EnsureTarget(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height)
        {
            return;
        }

        if (_hasTarget)
        {
            UnloadRenderTexture(_target);
            _hasTarget = false;
            _hasFrame = false;
        }

        _target = LoadRenderTexture(width, height);
        if (!IsRenderTextureValid(_target))
        {
            throw new InvalidOperationException($"Raylib could not create a {width}x{height} render texture.");
        }

        _hasTarget = true;
    }

    private void OnSleepModeChanged(SleepMode mode) => _screenSaver?.Apply(mode);
}

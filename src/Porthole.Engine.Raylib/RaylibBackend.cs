using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Porthole.Engine.Raylib;

/// <summary>
/// A desktop window drawn with Raylib: screen metrics, mouse, touch and keyboard input, frame pacing at the
/// engine's target frame rate, draw list rendering through an off-screen texture, PNG screenshots, the pointer's
/// shape, full screen, the system clipboard, and the screen saver held off while the app asks the screen never to
/// sleep. On X11, buttons and keys come from <see cref="X11InputSource"/>, which sees every press and release in
/// order however quick; where it cannot start, they are read from Raylib once a frame, and that is logged once.
/// </summary>
public sealed class RaylibBackend : IEngineBackend
{
    /// <summary>Pixel size the centred-text font is rasterised at; text of other sizes is scaled from it.</summary>
    public const int FontBaseSize = 64;

    /// <summary>The Debug line written once, when the window's first frame has been drawn.</summary>
    public const string FirstFrameLine = "First frame presented";

    /// <summary>The Info line written when buttons and keys are read once a frame instead of as they happen; the reason follows.</summary>
    public const string PolledInputLine = "Input: buttons and keys are read once a frame, so very quick clicks may be lost: ";

    /// <summary>The environment variable that, set to 1, keeps input to Raylib's once-a-frame state (for comparing the two).</summary>
    public const string PolledInputVariable = "PORTHOLE_POLLED_INPUT";

    private const double SpinSeconds = 0.002;
    private const int MinPlacedWidth = 200;
    private const int MinPlacedHeight = 150;
    private static readonly TimeSpan _clipboardTimeout = TimeSpan.FromSeconds(2);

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
    private readonly SdfFontPreparer _fontPreparer;
    private ScreenSaverInhibitor? _screenSaver;
    private RenderTexture2D _target;
    private bool _hasTarget;
    private bool _hasFrame;
    private bool _presented;
    private bool _open;
    private bool _disposed;
    private bool _pacing;
    private double _nextFrameAt;
    private X11InputSource? _x11Input;
    private readonly List<InputEvent> _drained = [];
    private bool _leftDown;
    private Vector2 _lastRaylibPosition = new(float.NaN);
    private Vector2 _pointerPosition;
    private CursorShape _cursor = CursorShape.Arrow;
    private float _dpi = (float)DisplayScale.BaseDpi;
    private bool _drewSincePoll = true;
    private bool _fullScreen;
    private int _frontRequests;
    private WindowPlacement? _windowed;

    /// <summary>The shader name of the greyed look: materials of this shader are drawn towards grey.</summary>
    public string GreyscaleShader { get; init; } = DrawListRenderer.DefaultGreyscaleShader;

    /// <summary>A PNG the window shows as its icon (in the task bar and the window switcher); null keeps the system's default.</summary>
    public string? IconPath { get; init; }

    /// <summary>The float property of <see cref="GreyscaleShader"/> that says how far towards grey, 0 to 1.</summary>
    public string GreyAmountProperty { get; init; } = DrawListRenderer.DefaultGreyAmountProperty;

    /// <summary>
    /// Creates a backend for a window titled <paramref name="title"/> of <paramref name="width"/> by
    /// <paramref name="height"/> pixels; text uses <paramref name="font"/> (whose atlas starts building on a worker
    /// at once, while the window opens), or Raylib's default font when none is given. Atlases are kept in
    /// <paramref name="glyphCacheFolder"/> from launch to launch when it is given.
    /// </summary>
    public RaylibBackend(string title, int width, int height, FontAsset? font = null, string? glyphCacheFolder = null)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        _title = title;
        _width = width;
        _height = height;
        _font = font;
        _fontPreparer = new SdfFontPreparer(DrawListRenderer.Codepoints, glyphCacheFolder is null ? null : new SdfAtlasCache(glyphCacheFolder));

        // The atlas is CPU work that needs no window: it is built while the window opens.
        if (font is not null)
        {
            _fontPreparer.Start(font);
        }
    }

    /// <inheritdoc />
    public IClock Clock => _clock;

    /// <summary>The display scale asked for (window pixels per logical pixel); 0 takes the desktop's (see <see cref="DisplayScale"/>).</summary>
    public double Scale { get; init; }

    /// <summary>The display scale the window opened with, once open: its size and the screen's DPI follow it.</summary>
    public double OpenScale { get; private set; } = 1;

    /// <summary>Where the user's glyph atlases are kept: <c>$XDG_CACHE_HOME/porthole/glyph-atlases</c>, else under <c>~/.cache</c>.</summary>
    public static string? DefaultGlyphCacheFolder() => SdfAtlasCache.DefaultFolder();

    /// <summary>Where the window opens (kept on screen), or null for the system's choice at the size given.</summary>
    public WindowPlacement? InitialPlacement { get; init; }

    /// <summary>Where the window is now and how large (outside full screen), or null before it opens.</summary>
    public WindowPlacement? Placement
    {
        get
        {
            if (!_open)
            {
                return _windowed;
            }

            if (_fullScreen)
            {
                return _windowed is null ? null : _windowed with { FullScreen = true };
            }

            var position = GetWindowPosition();
            return new WindowPlacement((int)position.X, (int)position.Y, GetScreenWidth(), GetScreenHeight(), false);
        }
    }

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

        // The window opens at its logical size times the desktop's scale; panels and the page follow the DPI.
        var (scale, source) = DisplayScale.Detect(Scale, Environment.GetEnvironmentVariable("GDK_SCALE"), 0, 0);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow((int)Math.Round(_width * scale), (int)Math.Round(_height * scale), _title);
        if (!IsWindowReady())
        {
            RaylibLogBridge.Detach();
            throw new InvalidOperationException("Raylib could not open a window; see the raylib lines in the log.");
        }

        // Only an open window knows the X server's Xft.dpi (GLFW reads it) and its monitor: they come next, when
        // nothing else said.
        if (source == DisplayScale.DefaultSource && DisplayScale.Detect(0, null, GetWindowScaleDPI().X, MonitorDpi()) is { Scale: not 1 } desktop)
        {
            (scale, source) = desktop;
            SetWindowSize((int)Math.Round(_width * scale), (int)Math.Round(_height * scale));
        }

        OpenScale = scale;
        _dpi = (float)(DisplayScale.BaseDpi * scale);
        engine.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Display scale {scale:0.##} (from {source})."));

        _open = true;
        SetIcon(engine.Log);
        _clock.Start();
        ClearWindowState(ConfigFlags.VSyncHint);
        SetExitKey(KeyboardKey.Null);
        ApplyInitialPlacement(engine);
        StartInput(engine);
        _renderer = new DrawListRenderer(engine.Log, _font, _fontPreparer, GreyscaleShader, GreyAmountProperty);
        engine.Screen.SetMetrics(GetScreenWidth(), GetScreenHeight(), _dpi);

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

        // Raylib reads the window's events (close, pointer, keys, the clipboard's requests) at the end of a drawn
        // frame. A step that drew nothing leaves them unread: they are read here instead, once per step.
        if (!_drewSincePoll)
        {
            PollInputEvents();
        }

        _drewSincePoll = false;
        ApplyScreenRequests(engine);
        var height = GetScreenHeight();
        var dpi = _dpi;
        engine.Screen.SetMetrics(GetScreenWidth(), height, dpi);

        var mouse = GetMousePosition();
        _snapshot.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        _snapshot.Touches.Clear();
        var touchCount = GetTouchPointCount();
        for (var i = 0; i < touchCount; i++)
        {
            var touch = GetTouchPosition(i);
            _snapshot.Touches.Add(new Vector2(touch.X, height - touch.Y));
        }

        if (_x11Input is { IsRunning: false } stopped)
        {
            // The reader stopped on a failure (it logged why): input goes on, read once a frame.
            stopped.Dispose();
            _x11Input = null;
            engine.Log.Info(PolledInputLine + "the X11 input reader stopped");
        }

        if (_x11Input is { } source)
        {
            TakeX11Events(source, height);
        }
        else
        {
            PollRaylibInput();
        }

        engine.Input.Apply(_snapshot, _clock.NowSeconds);
        _snapshot.ClearFrameEvents();
        return !WindowShouldClose();
    }

    /// <summary>Takes the events the X11 source queued since the last frame, in order, flipped to the engine's lower-left origin.</summary>
    private void TakeX11Events(X11InputSource source, int height)
    {
        _drained.Clear();
        source.Drain(_drained);
        var raylibPosition = _snapshot.MousePosition;
        Vector2? pointer = null;
        foreach (var e in _drained)
        {
            var flipped = e with { Position = new Vector2(e.Position.X, height - e.Position.Y) };
            if (e.Button == PointerButton.Left && e.Kind is InputEventKind.ButtonPressed or InputEventKind.ButtonReleased)
            {
                _leftDown = e.Kind == InputEventKind.ButtonPressed;
            }

            if (e.Kind is InputEventKind.ButtonPressed or InputEventKind.ButtonReleased or InputEventKind.Wheel)
            {
                pointer = flipped.Position;
            }

            _snapshot.Events.Add(flipped);
        }

        // Raylib's pointer lags the X server's: in a frame with button events, or when Raylib has not seen the
        // pointer move, the position of the last button event stands, so a quick click is not followed by a stale
        // move that would turn it into a drag.
        var raylibMoved = raylibPosition != _lastRaylibPosition;
        _lastRaylibPosition = raylibPosition;
        if (pointer is { } at)
        {
            _pointerPosition = at;
        }
        else if (raylibMoved)
        {
            _pointerPosition = raylibPosition;
        }

        _snapshot.MousePosition = _pointerPosition;

        _snapshot.MouseDown = _leftDown;
        _snapshot.Modifiers = source.Modifiers;
        _snapshot.ShiftDown = (source.Modifiers & KeyModifiers.Shift) != 0;
    }

    /// <summary>Reads buttons, wheel, keys and characters from Raylib's state of this frame.</summary>
    private void PollRaylibInput()
    {
        var modifiers = RaylibModifiers();
        var position = _snapshot.MousePosition;
        var now = _clock.NowSeconds;
        foreach (var (raylib, button) in _mouseButtons)
        {
            if (IsMouseButtonPressed(raylib))
            {
                _snapshot.Events.Add(InputEvent.Pressed(button, position, now, modifiers));
            }

            if (IsMouseButtonReleased(raylib))
            {
                _snapshot.Events.Add(InputEvent.Released(button, position, now, modifiers));
            }
        }

        _leftDown = IsMouseButtonDown(MouseButton.Left);
        _snapshot.MouseDown = _leftDown;
        var wheel = GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            _snapshot.Events.Add(InputEvent.Wheeled(wheel, position, now, modifiers));
        }

        for (var code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            var key = RaylibKeys.ToEngine((KeyboardKey)code);
            _snapshot.Events.Add(InputEvent.KeyPressed(key, string.Empty, position, now, modifiers));
            _snapshot.Events.Add(InputEvent.KeyReleased(key, position, now, modifiers));
        }

        foreach (var (raylib, key) in RaylibKeys.Mapped)
        {
            if (IsKeyPressedRepeat(raylib))
            {
                _snapshot.Events.Add(InputEvent.KeyPressed(key, string.Empty, position, now, modifiers, repeat: true));
                _snapshot.Events.Add(InputEvent.KeyReleased(key, position, now, modifiers));
            }
        }

        _typed.Clear();
        for (var codepoint = GetCharPressed(); codepoint != 0; codepoint = GetCharPressed())
        {
            if (Rune.TryCreate(codepoint, out var rune))
            {
                _typed.Append(rune.ToString());
            }
        }

        if (_typed.Length > 0)
        {
            _snapshot.Events.Add(InputEvent.Typed(_typed.ToString(), position, now, modifiers));
        }

        _snapshot.Modifiers = modifiers;
        _snapshot.ShiftDown = (modifiers & KeyModifiers.Shift) != 0;
    }

    private static KeyModifiers RaylibModifiers() =>
        (IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift) ? KeyModifiers.Shift : KeyModifiers.None)
        | (IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl) ? KeyModifiers.Control : KeyModifiers.None)
        | (IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt) ? KeyModifiers.Alt : KeyModifiers.None)
        | (IsKeyDown(KeyboardKey.LeftSuper) || IsKeyDown(KeyboardKey.RightSuper) ? KeyModifiers.Meta : KeyModifiers.None);

    private static readonly (MouseButton Raylib, PointerButton Engine)[] _mouseButtons =
    [
        (MouseButton.Left, PointerButton.Left),
        (MouseButton.Right, PointerButton.Right),
        (MouseButton.Middle, PointerButton.Middle),
        (MouseButton.Back, PointerButton.Back),
        (MouseButton.Forward, PointerButton.Forward),
    ];

    /// <summary>Follows what the app asked of the window since the last frame: the pointer's shape and full screen.</summary>
    private void ApplyScreenRequests(GameEngine engine)
    {
        var cursor = engine.Screen.Cursor;
        if (cursor != _cursor)
        {
            _cursor = cursor;
            SetMouseCursor(cursor switch
            {
                CursorShape.Hand => MouseCursor.PointingHand,
                CursorShape.IBeam => MouseCursor.IBeam,
                _ => MouseCursor.Arrow,
            });
        }

        if (engine.Screen.FullScreen != _fullScreen)
        {
            SetFullScreen(engine.Screen.FullScreen, engine.Log);
        }

        if (engine.Screen.FrontRequests != _frontRequests)
        {
            _frontRequests = engine.Screen.FrontRequests;
            if (IsWindowMinimized())
            {
                RestoreWindow();
            }

            // Through the window manager when there is one (_NET_ACTIVE_WINDOW), else raised and focused directly.
            SetWindowFocused();
        }
    }

    private void SetIcon(EngineLog log)
    {
        if (IconPath is null)
        {
            return;
        }

        if (!File.Exists(IconPath))
        {
            log.Warning($"The window icon {IconPath} was not found; the window keeps the system's default icon.");
            return;
        }

        var image = LoadImage(IconPath);
        if (image.Width == 0 || image.Height == 0)
        {
            log.Warning($"The window icon {IconPath} could not be read as a PNG; the window keeps the system's default icon.");
            return;
        }

        try
        {
            // The window system takes 8-bit RGBA pixels.
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            SetWindowIcon(image);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    private void SetFullScreen(bool on, EngineLog log)
    {
        if (on)
        {
            var position = GetWindowPosition();
            _windowed = new WindowPlacement((int)position.X, (int)position.Y, GetScreenWidth(), GetScreenHeight(), false);
        }

        // Borderless full screen keeps the desktop's video mode, so leaving it is instant and never changes the monitor.
        ToggleBorderlessWindowed();
        _fullScreen = on;
        if (!on && _windowed is { } back)
        {
            SetWindowSize(back.Width, back.Height);
            SetWindowPosition(back.X, back.Y);
        }

        log.Info(on ? "Window: full screen" : "Window: back to its own size");
    }

    private void ApplyInitialPlacement(GameEngine engine)
    {
        if (InitialPlacement is not { } wanted)
        {
            return;
        }

        // The monitor the saved place lies on, else the current one.
        var monitor = GetCurrentMonitor();
        for (var i = 0; i < GetMonitorCount(); i++)
        {
            var origin = GetMonitorPosition(i);
            if (wanted.X >= origin.X && wanted.X < origin.X + GetMonitorWidth(i) && wanted.Y >= origin.Y && wanted.Y < origin.Y + GetMonitorHeight(i))
            {
                monitor = i;
                break;
            }
        }

        var left = (int)GetMonitorPosition(monitor).X;
        var top = (int)GetMonitorPosition(monitor).Y;
        var screenWidth = Math.Max(MinPlacedWidth, GetMonitorWidth(monitor));
        var screenHeight = Math.Max(MinPlacedHeight, GetMonitorHeight(monitor));

        // A place saved on a larger screen, or one no longer there, is pulled back so the whole window shows.
        var width = Math.Clamp(wanted.Width, MinPlacedWidth, screenWidth);
        var height = Math.Clamp(wanted.Height, MinPlacedHeight, screenHeight);
        var x = Math.Clamp(wanted.X, left, left + screenWidth - width);
        var y = Math.Clamp(wanted.Y, top, top + screenHeight - height);
        SetWindowSize(width, height);
        SetWindowPosition(x, y);
        _windowed = new WindowPlacement(x, y, width, height, false);
        if (wanted.FullScreen)
        {
            engine.Screen.FullScreen = true;
        }
    }

    private void StartInput(GameEngine engine)
    {
        string? reason;
        if (!OperatingSystem.IsLinux())
        {
            reason = "not an X11 desktop";
        }
        else if (Environment.GetEnvironmentVariable(PolledInputVariable) == "1")
        {
            reason = PolledInputVariable + "=1 is set";
        }
        else if (X11Display.FindWindowOfProcess(Environment.ProcessId) is not { } window)
        {
            reason = "the window's X11 id was not found";
        }
        else
        {
            _x11Input = X11InputSource.TryStart(window, _clock, engine.Log, out reason);
            if (_x11Input is { } source)
            {
                source.Activity = engine.Wake;
            }
        }

        if (_x11Input is null)
        {
            engine.Log.Info(PolledInputLine + reason);
        }

        engine.Clipboard = new RaylibClipboard(_x11Input, _clipboardTimeout);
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
        _drewSincePoll = true;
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
            // A click or key wakes the loop at once: it is taken in now rather than at the next frame's time.
            if (_x11Input is { } source)
            {
                if (source.Arrived.Wait(TimeSpan.FromSeconds(remaining - SpinSeconds)))
                {
                    _pacing = false;
                    return;
                }
            }
            else
            {
                Thread.Sleep(TimeSpan.FromSeconds(remaining - SpinSeconds));
            }
        }

        while (_clock.NowSeconds < _nextFrameAt)
        {
            if (_x11Input is { Arrived.IsSet: true })
            {
                _pacing = false;
                return;
            }

            Thread.SpinWait(20);
        }
    }

    /// <inheritdoc />
    /// <remarks>
    /// Without the X11 reader nothing announces the window's input, so the rest lasts at most one frame: the loop
    /// still reads the input every frame, it only draws nothing.
    /// </remarks>
    public void WaitAtRest(GameEngine engine, double seconds)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _pacing = false;
        if (_x11Input is not { IsRunning: true })
        {
            seconds = Math.Min(seconds, 1.0 / engine.Application.TargetFrameRate);
        }

        var wake = engine.WakeSignal;
        if (seconds > 0 && !wake.IsSet)
        {
            _ = wake.Wait(TimeSpan.FromSeconds(seconds));
        }

        wake.Reset();
    }

    /// <inheritdoc />
    public bool TakeRedrawRequest()
    {
        // Both asked every time, so neither keeps a stale request for a later frame. Text left out while its font's
        // atlas was built is drawn as soon as it can be.
        var exposed = _x11Input?.TakeExposed() ?? false;
        var resized = _open && IsWindowResized();
        return exposed || resized || _renderer is { WaitingForFont: true };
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
        _windowed = Placement;
        _x11Input?.Dispose();
        _x11Input = null;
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

        // Raylib's own validity check wants a depth buffer; this target has none by design.
        _target = LoadColorTarget(width, height);
        if (_target.Id == 0 || _target.Texture.Id == 0)
        {
            throw new InvalidOperationException($"Raylib could not create a {width}x{height} render texture.");
        }

        _hasTarget = true;
    }

    /// <summary>
    /// A render texture with a colour attachment only: Raylib's own adds a depth buffer the size of the window, which
    /// 2D drawing never reads (about 3.7 MB at 1280x720).
    /// </summary>
    private static unsafe RenderTexture2D LoadColorTarget(int width, int height)
    {
        var target = default(RenderTexture2D);
        target.Id = Rlgl.LoadFramebuffer();
        if (target.Id == 0)
        {
            return target;
        }

        Rlgl.EnableFramebuffer(target.Id);
        target.Texture.Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        target.Texture.Width = width;
        target.Texture.Height = height;
        target.Texture.Format = PixelFormat.UncompressedR8G8B8A8;
        target.Texture.Mipmaps = 1;
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(target.Id))
        {
            Rlgl.DisableFramebuffer();
            UnloadRenderTexture(target);
            return default;
        }

        Rlgl.DisableFramebuffer();
        return target;
    }

    private void OnSleepModeChanged(SleepMode mode) => _screenSaver?.Apply(mode);
}

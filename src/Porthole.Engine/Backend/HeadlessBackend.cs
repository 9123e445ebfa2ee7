namespace Porthole.Engine;

/// <summary>
/// A backend without a window, on a manual clock: each frame advances the clock by a fixed step, input comes
/// from <see cref="Input"/>, and the last draw list is kept for inspection.
/// </summary>
public sealed class HeadlessBackend : IEngineBackend
{
    private readonly ManualClock _clock;
    private readonly DrawList _lastFrame = new();

    /// <summary>Creates a headless backend with a screen of the given size that steps <paramref name="frameSeconds"/> per frame.</summary>
    public HeadlessBackend(int width = 1280, int height = 720, float dpi = 0, double frameSeconds = 1.0 / 60, ManualClock? clock = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frameSeconds);
        Width = width;
        Height = height;
        Dpi = dpi;
        FrameSeconds = frameSeconds;
        _clock = clock ?? new ManualClock();
    }

    /// <summary>The manual clock.</summary>
    public ManualClock ManualClock => _clock;

    /// <inheritdoc />
    public IClock Clock => _clock;

    /// <summary>Screen width reported to the engine.</summary>
    public int Width { get; set; }

    /// <summary>Screen height reported to the engine.</summary>
    public int Height { get; set; }

    /// <summary>Screen density reported to the engine.</summary>
    public float Dpi { get; set; }

    /// <summary>Seconds the clock advances between frames.</summary>
    public double FrameSeconds { get; set; }

    /// <summary>The input handed to the engine every frame; per-frame parts are cleared after each frame.</summary>
    public InputSnapshot Input { get; } = new();

    /// <summary>Set to true to report that the user closed the window.</summary>
    public bool CloseRequested { get; set; }

    /// <summary>The draw list of the last presented frame.</summary>
    public DrawList LastFrame => _lastFrame;

    /// <summary>Number of frames presented.</summary>
    public int PresentedFrames { get; private set; }

    /// <inheritdoc />
    public void Open(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Screen.SetMetrics(Width, Height, Dpi);
    }

    /// <inheritdoc />
    public bool PollEvents(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Screen.SetMetrics(Width, Height, Dpi);
        engine.Input.Apply(Input, _clock.NowSeconds);
        Input.ClearFrameEvents();
        return !CloseRequested;
    }

    /// <inheritdoc />
    public void Present(GameEngine engine, DrawList drawList)
    {
        ArgumentNullException.ThrowIfNull(drawList);
        _lastFrame.Reset(drawList.ScreenHeight);
        foreach (var command in drawList.Commands)
        {
            _lastFrame.Add(command);
        }

        PresentedFrames++;
    }

    /// <inheritdoc />
    public void WaitForNextFrame(GameEngine engine) => _clock.Advance(FrameSeconds);

    /// <summary>The rests the frame loop asked for, in seconds, in order.</summary>
    public List<double> Rests { get; } = [];

    /// <summary>Set to have the next frame drawn whether or not it changed, as a window uncovered would.</summary>
    public bool RedrawRequested { get; set; }

    /// <inheritdoc />
    /// <remarks>The manual clock moves on by the rest asked for, unless the engine was woken first.</remarks>
    public void WaitAtRest(GameEngine engine, double seconds)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Rests.Add(seconds);
        if (!engine.WakeSignal.IsSet)
        {
            _clock.Advance(seconds);
        }

        engine.WakeSignal.Reset();
    }

    /// <inheritdoc />
    public bool TakeRedrawRequest()
    {
        var requested = RedrawRequested;
        RedrawRequested = false;
        return requested;
    }

    /// <inheritdoc />
    public void SaveScreenshot(string path) =>
        throw new NotSupportedException("The headless backend has no pixels to save; inspect LastFrame instead.");

    /// <inheritdoc />
    public void Dispose()
    {
    }
}

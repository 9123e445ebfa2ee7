namespace Porthole.Engine;

/// <summary>What the frame loop needs from a platform: a clock, a window or screen, input and presenting frames.</summary>
public interface IEngineBackend : IDisposable
{
    /// <summary>The clock the engine reads its time from.</summary>
    IClock Clock { get; }

    /// <summary>Opens the window (or headless surface) and reports its metrics to the engine.</summary>
    void Open(GameEngine engine);

    /// <summary>Reads window events and input into the engine; false when the user asked to close the window.</summary>
    bool PollEvents(GameEngine engine);

    /// <summary>Draws one frame's draw list.</summary>
    void Present(GameEngine engine, DrawList drawList);

    /// <summary>Waits until the next frame is due at the engine's target frame rate.</summary>
    void WaitForNextFrame(GameEngine engine);

    /// <summary>
    /// Waits, with nothing changing on screen, until input arrives, the engine is woken (<see cref="GameEngine.Wake"/>)
    /// or <paramref name="seconds"/> have passed, whichever comes first.
    /// </summary>
    void WaitAtRest(GameEngine engine, double seconds);

    /// <summary>Whether the window lost what it showed (uncovered, resized) since last asked, so the frame must be drawn again.</summary>
    bool TakeRedrawRequest();

    /// <summary>Writes the last presented frame to <paramref name="path"/> as a PNG.</summary>
    void SaveScreenshot(string path);
}

namespace Porthole.Engine;

/// <summary>Automation options of the frame loop.</summary>
public sealed class RunOptions
{
    /// <summary>Quit after this many frames; null runs until quit or the window closes.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Write the last frame to this PNG path before quitting; null writes none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Draw and pace every frame even when nothing changed (the loop never rests); for comparisons.</summary>
    public bool DrawEveryFrame { get; init; }

    /// <summary>Whether the loop rests while nothing changes; off, every step comes at the frame rate (frames still drawn only on a change).</summary>
    public bool RestWhenQuiet { get; init; } = true;

    /// <summary>Frames in a row that change nothing on screen and see no input before the loop rests.</summary>
    public int QuietFramesBeforeRest { get; init; } = 6;

    /// <summary>
    /// The longest rest: at rest a step still comes this often, for what no event announces (a condition the
    /// scheduler checks, a component that changes with the time it reads).
    /// </summary>
    public double RestPollSeconds { get; init; } = 0.25;
}

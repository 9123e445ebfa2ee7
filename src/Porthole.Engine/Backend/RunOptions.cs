namespace Porthole.Engine;

/// <summary>Automation options of the frame loop.</summary>
public sealed class RunOptions
{
    /// <summary>Quit after this many frames; null runs until quit or the window closes.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Write the last frame to this PNG path before quitting; null writes none.</summary>
    public string? ScreenshotPath { get; init; }
}

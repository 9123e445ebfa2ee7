namespace Porthole.Engine;

/// <summary>Automation options of the frame loop.</summary>
public sealed class RunOptions
{
    /// <summary>Quit after this many frames; null runs until quit or the window closes.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Write the last frame to this PNG path before quitting; null writes none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Parses "--frames N" and "--screenshot PATH" from <paramref name="args"/>, ignoring other arguments.</summary>
    public static RunOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        int? frames = null;
        string? screenshot = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--frames":
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        throw new ArgumentException("--frames needs a whole number of frames, 1 or more.");
                    }

                    frames = n;
                    i++;
                    break;
                case "--screenshot":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        throw new ArgumentException("--screenshot needs a file path.");
                    }

                    if (!args[i + 1].EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        throw new ArgumentException($"--screenshot writes a PNG: the path must end in .png, got '{args[i + 1]}'.");
                    }

                    screenshot = args[i + 1];
                    i++;
                    break;
            }
        }

        return new RunOptions { MaxFrames = frames, ScreenshotPath = screenshot };
    }
}

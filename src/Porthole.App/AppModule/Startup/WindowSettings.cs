using Porthole.Configuration.Binding;

namespace AppModule.Startup;

/// <summary>The window the app opens: its title, its first size, and whether it comes back where the user left it.</summary>
public sealed record WindowSettings
{
    /// <summary>The narrowest window the app opens.</summary>
    public const int MinWidth = 320;

    /// <summary>The widest window the app opens (8K).</summary>
    public const int MaxWidth = 7680;

    /// <summary>The lowest window the app opens.</summary>
    public const int MinHeight = 240;

    /// <summary>The tallest window the app opens (8K).</summary>
    public const int MaxHeight = 4320;

    /// <summary>Window title.</summary>
    public string Title { get; init; } = "Porthole";

    /// <summary>Initial window width in pixels.</summary>
    [SettingRange(MinWidth, MaxWidth)]
    public int Width { get; init; } = 1280;

    /// <summary>Initial window height in pixels.</summary>
    [SettingRange(MinHeight, MaxHeight)]
    public int Height { get; init; } = 720;

    /// <summary>Whether the window opens at the size and place (and full screen or not) it had when the app last quit; its first launch uses the size above.</summary>
    public bool RememberPlacement { get; init; } = true;

    /// <summary>Window pixels per logical pixel (2 on a HiDPI screen); 0 takes the desktop's: GDK_SCALE, else Xft.dpi / 96, else the monitor's DPI.</summary>
    public double Scale { get; init; }

    /// <summary>Whether every frame is drawn even when nothing on screen changed; off, the app draws nothing at rest (for comparisons only).</summary>
    public bool DrawEveryFrame { get; init; }
}

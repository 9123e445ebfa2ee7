namespace AppModule.Startup;

/// <summary>Where the app finds the assets it loads before the window opens.</summary>
public sealed record AssetsSettings
{
    /// <summary>Path of the TTF font the window draws text with, relative to the app's folder; empty uses the built-in font.</summary>
    public string Font { get; init; } = "Assets/Fonts/DejaVuSans.ttf";
}

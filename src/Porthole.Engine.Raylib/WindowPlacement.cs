namespace Porthole.Engine.Raylib;

/// <summary>Where the window sits and how large it is, in screen pixels, and whether it fills the screen.</summary>
/// <param name="X">Left edge of the window's content from the screen's left.</param>
/// <param name="Y">Top edge of the window's content from the screen's top.</param>
/// <param name="Width">Content width.</param>
/// <param name="Height">Content height.</param>
/// <param name="FullScreen">Whether the window fills the screen; the other values are its size and place outside full screen.</param>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen);

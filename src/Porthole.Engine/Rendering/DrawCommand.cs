namespace Porthole.Engine;

/// <summary>One backend-neutral drawing step in screen pixels, origin at the top-left corner, y down.</summary>
/// <param name="Kind">What to draw.</param>
/// <param name="X">Left edge.</param>
/// <param name="Y">Top edge.</param>
/// <param name="Width">Width.</param>
/// <param name="Height">Height.</param>
/// <param name="Color">Fill or text colour.</param>
/// <param name="Text">Text for <see cref="DrawCommandKind.Text"/>.</param>
/// <param name="FontSize">Font size in pixels for text.</param>
public readonly record struct DrawCommand(
    DrawCommandKind Kind, float X, float Y, float Width, float Height, Color Color, string? Text = null, float FontSize = 0);

namespace Porthole.Engine;

/// <summary>The ordered drawing steps of one frame, back to front; reused from frame to frame.</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> _commands = [];

    /// <summary>Screen height in pixels, used to flip world y (up) into draw y (down).</summary>
    public int ScreenHeight { get; private set; }

    /// <summary>The steps in drawing order.</summary>
    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>Empties the list for a new frame.</summary>
    public void Reset(int screenHeight)
    {
        _commands.Clear();
        ScreenHeight = screenHeight;
    }

    /// <summary>Appends a step.</summary>
    public void Add(in DrawCommand command) => _commands.Add(command);

    /// <summary>Appends a step for a world-space rectangle (lower-left origin), flipping it into draw space.</summary>
    public void Add(DrawCommandKind kind, LayoutRect worldRect, Color color, string? text = null, float fontSize = 0) =>
        _commands.Add(new DrawCommand(
            kind, worldRect.X, ToDrawY(worldRect), worldRect.Width, worldRect.Height, color, text, fontSize));

    /// <summary>The draw-space top edge of a world-space rectangle.</summary>
    public float ToDrawY(LayoutRect worldRect) => ScreenHeight - (worldRect.Y + worldRect.Height);

    /// <summary>The draw-space y of a world-space y.</summary>
    public float ToDrawY(float worldY) => ScreenHeight - worldY;
}

namespace Porthole.Engine;

/// <summary>
/// What a presented frame drew: its steps, with the versions of the textures, materials and glyph runs they used.
/// A new draw list that matches it would put the same pixels on screen, so the frame need not be drawn again.
/// </summary>
public sealed class DrawListSnapshot
{
    private readonly List<DrawCommand> _commands = [];
    private readonly List<(int Texture, int Material, int Glyphs)> _versions = [];
    private int _screenHeight = -1;
    private bool _taken;

    /// <summary>Whether <paramref name="list"/> draws exactly what the snapshot drew; false before the first snapshot.</summary>
    public bool Matches(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var commands = list.Commands;
        if (!_taken || list.ScreenHeight != _screenHeight || commands.Count != _commands.Count)
        {
            return false;
        }

        for (var i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            if (!command.Equals(_commands[i]) || VersionsOf(command) != _versions[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Remembers <paramref name="list"/> as the frame on screen.</summary>
    public void Take(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        _commands.Clear();
        _versions.Clear();
        foreach (var command in list.Commands)
        {
            _commands.Add(command);
            _versions.Add(VersionsOf(command));
        }

        _screenHeight = list.ScreenHeight;
        _taken = true;
    }

    /// <summary>Forgets the frame on screen, so the next draw list is drawn whatever it holds.</summary>
    public void Clear() => _taken = false;

    private static (int Texture, int Material, int Glyphs) VersionsOf(in DrawCommand command) =>
        (command.Texture?.Version ?? 0, command.Material?.Version ?? 0, command.Glyphs?.Version ?? 0);
}

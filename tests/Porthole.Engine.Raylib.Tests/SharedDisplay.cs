using Porthole.TestSupport;

namespace Porthole.Engine.Raylib.Tests;

/// <summary>
/// The X display a test class shares, with a connection held open from first test to last: Xvfb resets when its
/// last client leaves, forgetting key bindings and refusing connections for a moment.
/// </summary>
public sealed class SharedDisplay : IDisposable
{
    private readonly XvfbDisplay _xvfb = new();
    private readonly BareWindow _keepAlive;

    public SharedDisplay()
    {
        Name = _xvfb.Display;
        _keepAlive = new BareWindow(Name, 0, 0, 1, 1);
    }

    /// <summary>The display's name, as DISPLAY has it.</summary>
    public string Name { get; }

    public void Dispose()
    {
        _keepAlive.Dispose();
        _xvfb.Dispose();
    }
}

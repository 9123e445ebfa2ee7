namespace Porthole.Engine.Raylib;

/// <summary>
/// Tells the X server's autorepeat apart from real presses: a press of a key that is already held repeats it.
/// The connection asks for detectable autorepeat, so the server sends a held key as presses only; where it cannot,
/// the server sends a release and a press with the same time, back to back, and that release is dropped. Such a
/// release of a key that is up is dropped too: with Raylib's window focused, each key xdotool presses comes right
/// after one. Keys held when the window loses the focus are forgotten, as their releases go elsewhere.
/// </summary>
internal sealed class X11KeyRepeats
{
    private readonly bool[] _down = new bool[256];

    /// <summary>Whether the release of <paramref name="keycode"/> is delivered; <paramref name="pressFollows"/> says a press of it with the same time comes next.</summary>
    public bool TakeRelease(byte keycode, bool pressFollows)
    {
        if (pressFollows)
        {
            return false;
        }

        _down[keycode] = false;
        return true;
    }

    /// <summary>Whether the press of <paramref name="keycode"/> repeats the key.</summary>
    public bool TakePress(byte keycode)
    {
        var repeat = _down[keycode];
        _down[keycode] = true;
        return repeat;
    }

    /// <summary>Forgets every key held, when the window loses the focus.</summary>
    public void ForgetHeld() => Array.Clear(_down);
}

namespace Porthole.Engine.Raylib;

/// <summary>
/// The keys held on the app's window, by keycode, with the engine key each press went out as: tells the X
/// server's autorepeat apart from real presses, pairs each release with its press and lets go of everything when
/// the window loses the focus.
/// <para>
/// A press of a key that is already held repeats it. The connection asks for detectable autorepeat, so the server
/// sends a held key as presses only; where it cannot, the server sends a release and a press with the same time,
/// back to back, and that release is dropped. Such a release of a key that is up is dropped too: with Raylib's
/// window focused, each key xdotool presses comes right after one. A press the input method took (a dead key, a
/// key of a Compose sequence) never went out, and neither does its release, unless the method then commits text
/// while that key is still down: Xlib's Compose takes the key that ends a sequence and puts the result back as a
/// press of keycode 0, and it goes out as the press of that key.
/// </para>
/// </summary>
internal sealed class X11HeldKeys
{
    private readonly bool[] _down = new bool[256];
    private readonly Key[] _keys = new Key[256];
    private readonly bool[] _taken = new bool[256];
    private byte _lastTaken;

    /// <summary>
    /// Whether the release of <paramref name="keycode"/> is delivered; <paramref name="pressFollows"/> says a press
    /// of it with the same time comes next. <paramref name="pressedAs"/> is the key its press went out as, or null
    /// when it was not held (pressed before the window had the focus).
    /// </summary>
    public bool TakeRelease(byte keycode, bool pressFollows, out Key? pressedAs)
    {
        pressedAs = null;
        if (pressFollows)
        {
            return false;
        }

        if (_down[keycode])
        {
            _down[keycode] = false;
            pressedAs = _keys[keycode];
            return true;
        }

        var taken = _taken[keycode];
        _taken[keycode] = false;
        return !taken;
    }

    /// <summary>Whether the press of <paramref name="keycode"/>, going out as <paramref name="key"/>, repeats the key.</summary>
    public bool TakePress(byte keycode, Key key)
    {
        var repeat = _down[keycode];
        _down[keycode] = true;
        _keys[keycode] = key;
        _taken[keycode] = false;
        return repeat;
    }

    /// <summary>Notes that the input method took the press of <paramref name="keycode"/>, so its release stays unseen too.</summary>
    public void TakenByInputMethod(byte keycode)
    {
        // The release of a key whose first press went out still goes out.
        if (!_down[keycode])
        {
            _taken[keycode] = true;
            _lastTaken = keycode;
        }
    }

    /// <summary>
    /// The keycode of the press the input method took last, while that key is still down, for the text the method
    /// commits now; 0 when there is none (the text then has no key). Each such press goes with one commit.
    /// </summary>
    public byte TakeCommitted()
    {
        var keycode = _lastTaken;
        _lastTaken = 0;
        return keycode != 0 && _taken[keycode] ? keycode : (byte)0;
    }

    /// <summary>Lets go of every key held, when the window loses the focus; the keys they went out as, by keycode.</summary>
    public List<Key> ReleaseAll()
    {
        var released = new List<Key>();
        for (var keycode = 0; keycode < _down.Length; keycode++)
        {
            if (_down[keycode])
            {
                released.Add(_keys[keycode]);
            }
        }

        Array.Clear(_down);
        Array.Clear(_taken);
        _lastTaken = 0;
        return released;
    }
}

using System.Numerics;
using System.Text;

namespace Porthole.Engine;

/// <summary>
/// Pointer, touch and key input for the current frame: the frame's events in the order they happened, and a
/// summary of them (where the pointer is, whether it is held, which keys went down). With multi-touch off only
/// the first touch is tracked. Screen coordinates have their origin at the lower-left corner.
/// </summary>
public sealed class EngineInput
{
    private readonly List<Vector2> _touches = [];
    private readonly HashSet<Key> _keysPressed = [];
    private readonly HashSet<Key> _keysWentDown = [];
    private readonly List<InputEvent> _events = [];
    private readonly StringBuilder _typed = new();
    private bool _leftDown;
    private Vector2 _position;

    private readonly Func<double> _now;

    internal EngineInput(Func<double> nowSeconds) => _now = nowSeconds;

    /// <summary>Whether more than one touch is tracked.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>This frame's events in the order they happened.</summary>
    public IReadOnlyList<InputEvent> Events => _events;

    /// <summary>Pointer position at the end of the frame: the first touch when touching, else the mouse.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Whether the pointer (primary mouse button or first touch) is held at the end of the frame.</summary>
    public bool IsPointerDown { get; private set; }

    /// <summary>Whether the primary button went down this frame (even if it came up again in the same frame).</summary>
    public bool WasPointerPressedThisFrame { get; private set; }

    /// <summary>Whether the primary button came up this frame.</summary>
    public bool WasPointerReleasedThisFrame { get; private set; }

    /// <summary>Wheel movement this frame, summed over its wheel events.</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>The tracked touches; at most one with multi-touch off.</summary>
    public IReadOnlyList<Vector2> Touches => _touches;

    /// <summary>Text typed this frame, in order.</summary>
    public string TypedText { get; private set; } = string.Empty;

    /// <summary>Whether either Shift key is held.</summary>
    public bool IsShiftDown => (Modifiers & KeyModifiers.Shift) != 0;

    /// <summary>The modifier keys held at the end of the frame.</summary>
    public KeyModifiers Modifiers { get; private set; }

    /// <summary>Whether <paramref name="key"/> went down, or repeated while held, this frame.</summary>
    public bool WasKeyPressedThisFrame(Key key) => _keysPressed.Contains(key);

    /// <summary>Whether <paramref name="key"/> went down this frame, its repeats while held left out: for toggles such as full screen.</summary>
    public bool WasKeyDownThisFrame(Key key) => _keysWentDown.Contains(key);

    /// <summary>
    /// Takes in one frame of device input: its events, then events made of the level changes it did not report as
    /// events, stamped <paramref name="nowSeconds"/> (by default the engine clock's time).
    /// </summary>
    public void Apply(InputSnapshot snapshot, double? nowSeconds = null)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        var now = nowSeconds ?? _now();
        _events.Clear();
        _touches.Clear();
        foreach (var touch in snapshot.Touches)
        {
            _touches.Add(touch);
            if (!MultiTouchEnabled)
            {
                break;
            }
        }

        var modifiers = snapshot.Modifiers | (snapshot.ShiftDown ? KeyModifiers.Shift : KeyModifiers.None);
        foreach (var e in snapshot.Events)
        {
            Track(e);
        }

        // What the backend gave only as levels becomes events, after its own: the pointer's move, then the
        // primary button, the wheel, the keys and the text.
        var position = _touches.Count > 0 ? _touches[0] : snapshot.MousePosition;
        if (position != _position)
        {
            Track(InputEvent.Moved(position, now, modifiers));
        }

        var down = _touches.Count > 0 || snapshot.MouseDown;
        if (down != _leftDown)
        {
            Track(down ? InputEvent.Pressed(PointerButton.Left, position, now, modifiers) : InputEvent.Released(PointerButton.Left, position, now, modifiers));
        }

        if (snapshot.ScrollDelta != Vector2.Zero)
        {
            Track(InputEvent.Wheeled(snapshot.ScrollDelta, position, now, modifiers));
        }

        foreach (var key in snapshot.KeysPressed)
        {
            Track(InputEvent.KeyPressed(key, string.Empty, position, now, modifiers));
            Track(InputEvent.KeyReleased(key, position, now, modifiers));
        }

        if (snapshot.TypedText.Length > 0)
        {
            Track(InputEvent.Typed(snapshot.TypedText, position, now, modifiers));
        }

        Summarise(modifiers);
    }

    private void Track(InputEvent e)
    {
        _events.Add(e);
        if (e.Kind is InputEventKind.ButtonPressed or InputEventKind.ButtonReleased && e.Button == PointerButton.Left)
        {
            _leftDown = e.Kind == InputEventKind.ButtonPressed;
        }

        if (e.Kind != InputEventKind.KeyDown && e.Kind != InputEventKind.KeyUp && e.Kind != InputEventKind.Text)
        {
            _position = e.Position;
        }
    }

    private void Summarise(KeyModifiers modifiers)
    {
        _keysPressed.Clear();
        _keysWentDown.Clear();
        _typed.Clear();
        var pressed = false;
        var released = false;
        var wheel = Vector2.Zero;
        foreach (var e in _events)
        {
            switch (e.Kind)
            {
                case InputEventKind.ButtonPressed when e.Button == PointerButton.Left:
                    pressed = true;
                    break;
                case InputEventKind.ButtonReleased when e.Button == PointerButton.Left:
                    released = true;
                    break;
                case InputEventKind.Wheel:
                    wheel += e.WheelDelta;
                    break;
                case InputEventKind.KeyDown:
                    _keysPressed.Add(e.Key);
                    if (!e.IsRepeat)
                    {
                        _keysWentDown.Add(e.Key);
                    }

                    _typed.Append(e.Text);
                    break;
                case InputEventKind.Text:
                    _typed.Append(e.Text);
                    break;
            }
        }

        WasPointerPressedThisFrame = pressed;
        WasPointerReleasedThisFrame = released;
        ScrollDelta = wheel;
        TypedText = _typed.ToString();
        PointerPosition = _position;
        IsPointerDown = _leftDown;
        Modifiers = modifiers;
    }
}

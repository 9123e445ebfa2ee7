using System.Numerics;

namespace Porthole.Engine;

/// <summary>
/// Pointer, touch and key state for the current frame. With multi-touch off only the first touch is tracked.
/// Screen coordinates have their origin at the lower-left corner.
/// </summary>
public sealed class EngineInput
{
    private readonly List<Vector2> _touches = [];
    private readonly HashSet<Key> _keysPressed = [];
    private bool _wasDown;

    internal EngineInput()
    {
    }

    /// <summary>Whether more than one touch is tracked.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Pointer position: the first touch when touching, else the mouse.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Whether the pointer (mouse button or first touch) is held.</summary>
    public bool IsPointerDown { get; private set; }

    /// <summary>Whether the pointer went down this frame.</summary>
    public bool WasPointerPressedThisFrame { get; private set; }

    /// <summary>Whether the pointer went up this frame.</summary>
    public bool WasPointerReleasedThisFrame { get; private set; }

    /// <summary>Wheel movement this frame.</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>The tracked touches; at most one with multi-touch off.</summary>
    public IReadOnlyList<Vector2> Touches => _touches;

    /// <summary>Text typed this frame.</summary>
    public string TypedText { get; private set; } = string.Empty;

    /// <summary>Whether either Shift key is held.</summary>
    public bool IsShiftDown { get; private set; }

    /// <summary>Whether <paramref name="key"/> went down, or repeated while held, this frame.</summary>
    public bool WasKeyPressedThisFrame(Key key) => _keysPressed.Contains(key);

    /// <summary>Takes in one frame of device state.</summary>
    public void Apply(InputSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        _touches.Clear();
        foreach (var touch in snapshot.Touches)
        {
            _touches.Add(touch);
            if (!MultiTouchEnabled)
            {
                break;
            }
        }

        var down = _touches.Count > 0 || snapshot.MouseDown;
        PointerPosition = _touches.Count > 0 ? _touches[0] : snapshot.MousePosition;
        WasPointerPressedThisFrame = down && !_wasDown;
        WasPointerReleasedThisFrame = !down && _wasDown;
        IsPointerDown = down;
        _wasDown = down;
        ScrollDelta = snapshot.ScrollDelta;
        _keysPressed.Clear();
        foreach (var key in snapshot.KeysPressed)
        {
            _keysPressed.Add(key);
        }

        TypedText = snapshot.TypedText;
        IsShiftDown = snapshot.ShiftDown;
    }
}

using System.Numerics;
using Porthole.Engine;

namespace Porthole.UI;

/// <summary>
/// The state of the pointer handed to pointer event handlers: where it is and was pressed, how it moved, what it
/// hovers, pressed and drags. Positions are screen pixels from the lower-left corner. The event system keeps one
/// instance and fills it in before each event.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Current pointer position.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Where the current (or last) press started.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Pointer movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Wheel movement this frame; positive y is the wheel turned up (away from the user), positive x is towards the left.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The top-most object under the pointer (the raycast hit), or null.</summary>
    public GameObject? PointerEnter { get; set; }

    /// <summary>The object that took the current press: the first pointer-down handler, else the first click handler, up from the hit; null when none.</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object hit when the current press started, whether or not it handles anything.</summary>
    public GameObject? RawPointerPress { get; set; }

    /// <summary>The first drag handler up from the object hit by the current press, or null.</summary>
    public GameObject? PointerDrag { get; set; }

    /// <summary>The top-most hit under the pointer this frame, or null.</summary>
    public RaycastResult? PointerCurrentRaycast { get; set; }

    /// <summary>The top-most hit when the current press started, or null.</summary>
    public RaycastResult? PointerPressRaycast { get; set; }

    /// <summary>The camera of the canvas under the pointer; null over an overlay canvas or nothing.</summary>
    public Camera? EventCamera => PointerCurrentRaycast?.EventCamera;

    /// <summary>The camera of the canvas hit when the current press started; null for an overlay canvas.</summary>
    public Camera? PressEventCamera => PointerPressRaycast?.EventCamera;

    /// <summary>Presses in a row on the same object, each within the multi-click time of the one before; 1 for a single click.</summary>
    public int ClickCount { get; set; }

    /// <summary>Unscaled engine time, in seconds, of the last press.</summary>
    public double ClickTime { get; set; }

    /// <summary>Whether the current press can still become a click (the pointer has not moved past the drag threshold).</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Whether a drag is under way.</summary>
    public bool IsDragging { get; set; }

    /// <summary>Whether the pointer is held.</summary>
    public bool IsPointerDown { get; set; }

    /// <summary>The button of the current press or release; <see cref="PointerButton.None"/> for moves and the wheel.</summary>
    public PointerButton Button { get; set; }

    /// <summary>The modifier keys held during the current event.</summary>
    public KeyModifiers Modifiers { get; set; }

    /// <summary>The buttons held after the current event.</summary>
    public IReadOnlySet<PointerButton> HeldButtons { get; internal set; } = new HashSet<PointerButton>();

    /// <summary>Whether a handler marked the current event as used; cleared before each event.</summary>
    public bool Used { get; set; }

    /// <summary>Marks the current event as used.</summary>
    public void Use() => Used = true;
}

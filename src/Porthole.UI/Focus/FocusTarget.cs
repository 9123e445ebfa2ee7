namespace Porthole.UI;

/// <summary>What the keyboard focus is on: one part of a focusable component.</summary>
/// <param name="Element">The focusable component.</param>
/// <param name="Part">The part, counted from 0 (a label's link index; 0 for a button).</param>
public readonly record struct FocusTarget(IFocusable Element, int Part);

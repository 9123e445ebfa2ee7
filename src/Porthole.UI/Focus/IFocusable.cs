namespace Porthole.UI;

/// <summary>
/// A component the keyboard focus of a <see cref="FocusScope"/> can land on, in one or more parts: a button is
/// one part, a rich text label has one part per link. Parts are counted from 0 and visited in that order at the
/// component's place in the reading order. Only components on objects with a <see cref="Porthole.Engine.RectTransform"/>
/// take part.
/// </summary>
public interface IFocusable
{
    /// <summary>How many parts can take the focus now; 0 when none can (a button that is not interactable).</summary>
    int FocusPartCount { get; }

    /// <summary>Appends the boxes the focus ring of <paramref name="part"/> goes around, in screen pixels from the lower-left.</summary>
    void GetFocusBoxes(int part, List<FocusBox> boxes);

    /// <summary>Presses <paramref name="part"/>, as Enter or Space on it does.</summary>
    void ActivateFocusPart(int part);
}

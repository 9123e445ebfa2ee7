namespace Porthole.UI;

/// <summary>
/// A control that tells its <see cref="OnClick"/> listeners when it is clicked while interactable. It needs a
/// <see cref="Graphic"/> (on the same object, or assigned) for the pointer to hit and to show its tint. Inside a
/// <see cref="FocusScope"/> it takes the keyboard focus while interactable, and Enter or Space on it clicks it;
/// its focus ring follows the corners of its target graphic when that is a rounded <see cref="Image"/>.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler, IFocusable
{
    /// <summary>The listeners called on each click.</summary>
    public ButtonClickedEvent OnClick { get; } = new();

    /// <inheritdoc />
    int IFocusable.FocusPartCount => IsInteractable ? 1 : 0;

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable)
        {
            OnClick.Invoke();
        }
    }

    /// <inheritdoc />
    void IFocusable.GetFocusBoxes(int part, List<FocusBox> boxes)
    {
        ArgumentNullException.ThrowIfNull(boxes);
        if (GameObject.RectTransform is not { } rect)
        {
            return;
        }

        var radius = TargetGraphic is Image image ? image.CornerRadius * image.PixelsPerUnit : 0;
        boxes.Add(new FocusBox(RectTransformUtility.GetScreenRect(rect), radius, TargetGraphic?.DrawnColor));
    }

    /// <inheritdoc />
    void IFocusable.ActivateFocusPart(int part)
    {
        if (IsInteractable)
        {
            OnClick.Invoke();
        }
    }
}

namespace Porthole.UI;

/// <summary>
/// A control that tells its <see cref="OnClick"/> listeners when it is clicked while interactable. It needs a
/// <see cref="Graphic"/> (on the same object, or assigned) for the pointer to hit and to show its tint.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>The listeners called on each click.</summary>
    public ButtonClickedEvent OnClick { get; } = new();

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable)
        {
            OnClick.Invoke();
        }
    }
}

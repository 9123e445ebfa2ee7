namespace Porthole.UI;

/// <summary>Receives pointer presses on the object or its children.</summary>
public interface IPointerDownHandler
{
    /// <summary>Called when the pointer goes down over the object.</summary>
    void OnPointerDown(PointerEventData eventData);
}

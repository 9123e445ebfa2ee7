namespace Porthole.UI;

/// <summary>Told when the pointer stops hovering over the object and all of its children.</summary>
public interface IPointerExitHandler
{
    /// <summary>Called when the pointer leaves the object.</summary>
    void OnPointerExit(PointerEventData eventData);
}

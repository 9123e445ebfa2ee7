namespace Porthole.UI;

/// <summary>Told when the pointer starts hovering over the object or one of its children.</summary>
public interface IPointerEnterHandler
{
    /// <summary>Called when the pointer enters the object.</summary>
    void OnPointerEnter(PointerEventData eventData);
}

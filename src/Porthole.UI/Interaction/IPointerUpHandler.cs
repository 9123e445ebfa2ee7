namespace Porthole.UI;

/// <summary>Receives the release of a press that this object took.</summary>
public interface IPointerUpHandler
{
    /// <summary>Called when the pointer that went down over the object is released, or when a drag takes that press over.</summary>
    void OnPointerUp(PointerEventData eventData);
}

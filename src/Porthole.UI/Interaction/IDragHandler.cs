namespace Porthole.UI;

/// <summary>Receives drags that start over the object or its children; such an object is the drag target of a press.</summary>
public interface IDragHandler
{
    /// <summary>Called each frame the pointer moves during the drag.</summary>
    void OnDrag(PointerEventData eventData);
}

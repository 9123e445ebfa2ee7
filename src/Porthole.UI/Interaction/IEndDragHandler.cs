namespace Porthole.UI;

/// <summary>Told when a drag of this object ends.</summary>
public interface IEndDragHandler
{
    /// <summary>Called once when the pointer is released after a drag.</summary>
    void OnEndDrag(PointerEventData eventData);
}

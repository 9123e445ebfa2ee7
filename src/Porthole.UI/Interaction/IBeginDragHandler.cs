namespace Porthole.UI;

/// <summary>Told when a drag of this object starts: the pointer moved past the drag threshold while held.</summary>
public interface IBeginDragHandler
{
    /// <summary>Called once when the drag starts.</summary>
    void OnBeginDrag(PointerEventData eventData);
}

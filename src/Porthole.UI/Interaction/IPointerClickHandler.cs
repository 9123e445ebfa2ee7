namespace Porthole.UI;

/// <summary>Receives clicks: a press and a release on the same object without the pointer moving past the drag threshold.</summary>
public interface IPointerClickHandler
{
    /// <summary>Called when the object is clicked.</summary>
    void OnPointerClick(PointerEventData eventData);
}

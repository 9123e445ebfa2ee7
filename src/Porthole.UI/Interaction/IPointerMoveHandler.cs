namespace Porthole.UI;

/// <summary>Receives every pointer move over the object or its children, and every move while it holds a press.</summary>
public interface IPointerMoveHandler
{
    /// <summary>Called when the pointer moved; <see cref="PointerEventData.Position"/> is where it is now.</summary>
    void OnPointerMove(PointerEventData eventData);
}

namespace Porthole.UI;

/// <summary>Receives mouse-wheel movement over the object or its children.</summary>
public interface IScrollHandler
{
    /// <summary>Called for each frame with wheel movement while the pointer hovers the object.</summary>
    void OnScroll(PointerEventData eventData);
}

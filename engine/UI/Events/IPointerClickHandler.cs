namespace Engine;

/// <summary>Pressed and released on this same object.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    /// <summary>Called when a press and its release both fell on this object, with no drag between.</summary>
    void OnPointerClick(PointerEventData eventData);
}

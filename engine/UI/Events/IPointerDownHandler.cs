namespace Engine;

/// <summary>The pointer was pressed on this object (or a child without its own handler).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    /// <summary>Called when the pointer is pressed over this object.</summary>
    void OnPointerDown(PointerEventData eventData);
}

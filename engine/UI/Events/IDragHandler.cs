namespace Engine;

/// <summary>The pointer moved while dragging this object.</summary>
public interface IDragHandler : IEventSystemHandler
{
    /// <summary>Called every frame the pointer moves while this object is dragged.</summary>
    void OnDrag(PointerEventData eventData);
}

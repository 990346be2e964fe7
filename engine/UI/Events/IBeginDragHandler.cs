namespace Engine;

/// <summary>A drag of this object began: the pointer moved past the drag threshold while pressed.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    /// <summary>Called once when a press on this object has moved past the drag threshold.</summary>
    void OnBeginDrag(PointerEventData eventData);
}

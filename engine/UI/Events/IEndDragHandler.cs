namespace Engine;

/// <summary>The drag of this object ended: the pointer was released.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    /// <summary>Called once when the drag of this object ends.</summary>
    void OnEndDrag(PointerEventData eventData);
}

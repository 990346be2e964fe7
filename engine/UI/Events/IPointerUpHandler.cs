namespace Engine;

/// <summary>The pointer that was pressed on this object was released (anywhere).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    /// <summary>Called on the pressed object when the press ends, wherever the pointer is.</summary>
    void OnPointerUp(PointerEventData eventData);
}

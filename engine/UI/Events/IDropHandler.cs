namespace Engine;

/// <summary>A drag ended with the pointer over this object.</summary>
public interface IDropHandler : IEventSystemHandler
{
    /// <summary>Called on the object under the pointer when a drag ends over it.</summary>
    void OnDrop(PointerEventData eventData);
}

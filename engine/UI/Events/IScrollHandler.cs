namespace Engine;

/// <summary>The scroll wheel turned over this object.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    /// <summary>Called when the wheel turns over this object.</summary>
    void OnScroll(PointerEventData eventData);
}

namespace Engine;

/// <summary>The pointer moved onto this object.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    /// <summary>Called when the pointer comes over this object.</summary>
    void OnPointerEnter(PointerEventData eventData);
}

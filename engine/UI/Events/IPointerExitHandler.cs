namespace Engine;

/// <summary>The pointer left this object.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    /// <summary>Called when the pointer leaves this object.</summary>
    void OnPointerExit(PointerEventData eventData);
}

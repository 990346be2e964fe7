namespace Engine;

/// <summary>This object would take a drag of the press that just began (before the drag threshold is passed).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    /// <summary>Called on the press, on the object that would get the drag, whether or not a drag follows.</summary>
    void OnInitializePotentialDrag(PointerEventData eventData);
}

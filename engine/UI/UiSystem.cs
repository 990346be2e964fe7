namespace Engine;

/// <summary>
/// The UI of one world: the enabled canvases and event systems (here), the per-frame draw list
/// (UiSystem.DrawList.cs), hit testing against it (UiSystem.Raycast.cs) and the pointer event
/// dispatch (UiSystem.Pointer.cs). Lists are reused, so a frame allocates nothing once they have grown.
/// </summary>
internal sealed partial class UiSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> roots = new();
    private readonly List<int> rootOrder = new();
    private readonly List<Unit> units = new();
    private readonly List<UiDrawItem> items = new();
    private readonly List<EventSystem> eventSystems = new();
    private readonly PointerEventData pointer = new();
    private GameObject? lastPressed;
    private World? world;

    internal IReadOnlyList<UiDrawItem> Items => items;

    internal int CanvasCount => canvases.Count;

    internal PointerEventData Pointer => pointer;

    internal void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
        world ??= c.GameObject.World;
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    internal void AddEventSystem(EventSystem e)
    {
        if (!eventSystems.Contains(e)) eventSystems.Add(e);
    }

    internal void RemoveEventSystem(EventSystem e) => eventSystems.Remove(e);

    /// <summary>The first active, enabled event system.</summary>
    internal EventSystem? CurrentEventSystem
    {
        get
        {
            foreach (var e in eventSystems)
                if (!e.IsDestroyed && e.IsActiveAndEnabled) return e;
            return null;
        }
    }
}

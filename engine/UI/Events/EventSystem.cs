using System.Numerics;

namespace Engine;

/// <summary>
/// Sends pointer events to UI objects: each frame, after input is read and before the every-frame hooks,
/// the pointer is hit-tested against the canvases (topmost graphic wins) and down, up, click, enter,
/// exit, drag and drop events go to the nearest object at or above the hit that handles them.
/// A scene without an event system still gets events; with event systems present, only an enabled one sends them.
/// </summary>
public sealed class EventSystem : UIBehaviour
{
    /// <summary>Pixels the pointer must move while pressed before a drag begins, when no event system sets it.</summary>
    public const int DefaultDragThreshold = 10;

    [SerializeField] private int pixelDragThreshold = DefaultDragThreshold;

    /// <summary>The enabled event system of the current world, or null.</summary>
    public static EventSystem? Current => World.Current.GetSubsystem<UiSystem>().CurrentEventSystem;

    /// <summary>Pixels the pointer must move after a press before a drag begins.</summary>
    public int PixelDragThreshold { get => pixelDragThreshold; set => pixelDragThreshold = Math.Max(0, value); }

    /// <summary>Whether the pointer is over a hittable UI graphic this frame.</summary>
    public bool IsPointerOverGameObject() => OwnerWorld.GetSubsystem<UiSystem>().Pointer.PointerCurrentRaycast.IsValid;

    /// <summary>Appends every UI graphic under the event's position, topmost first (layout as of this frame).</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        var ui = OwnerWorld.GetSubsystem<UiSystem>();
        ui.Prepare(OwnerWorld);
        ui.RaycastAll(eventData.Position, results);
    }

    /// <summary>The topmost UI graphic under a screen point, or an invalid result.</summary>
    public static RaycastResult RaycastTop(Vector2 screenPoint)
    {
        var ui = World.Current.GetSubsystem<UiSystem>();
        ui.Prepare(World.Current);
        ui.Raycast(screenPoint, out var hit);
        return hit;
    }

    /// <inheritdoc/>
    protected internal override void Awake() => OwnerWorld.GetSubsystem<UiSystem>().AddEventSystem(this);

    /// <inheritdoc/>
    protected internal override void OnDestroy() => OwnerWorld.GetSubsystem<UiSystem>().RemoveEventSystem(this);
}

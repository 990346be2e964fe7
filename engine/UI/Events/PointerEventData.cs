using System.Numerics;

namespace Engine;

/// <summary>The state of the primary pointer handed to event handlers. One instance is reused; copy what you keep.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen position in pixels (origin bottom-left).</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>What the pointer is over this frame.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>What the pointer was over when pressed.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The object that received the enter event and has not been exited.</summary>
    public GameObject? PointerEnter { get; set; }

    /// <summary>The object that handles this press (down or click handler); null after a drag took it over.</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object actually hit at press time, handler or not.</summary>
    public GameObject? RawPointerPress { get; set; }

    /// <summary>The object that handles dragging for this press.</summary>
    public GameObject? PointerDrag { get; set; }

    /// <summary>Whether this press is dragging an object now.</summary>
    public bool Dragging { get; set; }

    /// <summary>A release on the pressed object will click it.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Presses in quick succession on one object (double click = 2).</summary>
    public int ClickCount { get; set; }

    /// <summary>Real time of the last press.</summary>
    public float ClickTime { get; set; }

    /// <summary>Whether a drag waits for the pointer to move past the drag threshold.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Wheel movement this frame.</summary>
    public float ScrollDelta { get; set; }

    /// <summary>The camera of the canvas hit at press time; null for an overlay canvas.</summary>
    public Camera? PressEventCamera { get; set; }

    /// <summary>The camera of the canvas under the pointer; null for an overlay canvas.</summary>
    public Camera? EnterEventCamera { get; set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    /// <summary>Marks the event as consumed.</summary>
    public void Use() => Used = true;

    internal void Reset() => Used = false;

    /// <summary>Whether the pointer moved since the previous frame.</summary>
    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;
}

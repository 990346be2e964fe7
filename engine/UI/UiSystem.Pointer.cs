/*
 * Turns a frame's pointer input into calls on UI event handlers. ProcessEvents brings the draw
 * list up to date, hit tests it, then sends hover changes, one of press, drag step or release, and
 * last the scroll. The steps share one pointer event object, which carries the hovered, pressed
 * and dragged objects from frame to frame, so each step relies on what earlier ones stored.
 * Targets are found by walking up from the hit graphic's object to the nearest one with a live
 * handler.
 */
using System.Numerics;

namespace Engine;

// Pointer events: enter and exit, press, drag, release and click, scroll.
internal sealed partial class UiSystem
{
    /// <summary>Step 4 of the frame, after input is read: hit test the pointer and send its events.</summary>
    internal void ProcessEvents(World w)
    {
        world = w;
        var es = CurrentEventSystem;
        // With event systems present but all off, the UI ignores the pointer.
        bool off = eventSystems.Count > 0 && es is null;
        if (canvases.Count == 0 || off)
        {
            if (pointer.PointerPress is not null || pointer.PointerDrag is not null || pointer.PointerEnter is not null) CancelPointer();
            // No UI takes the pointer now: the last hit must not keep saying it is over a graphic.
            if (pointer.PointerCurrentRaycast.IsValid) pointer.PointerCurrentRaycast = default;
            return;
        }
        // Must come before Raycast, which walks the item list that Prepare rebuilds.
        Prepare(w);
        var input = w.InputFrame;
        var now = input.Current;
        var pos = now.PointerPosition;
        bool held = now.PointerHeld, wasHeld = input.PreviousHeld;
        pointer.Delta = pos - input.PreviousPointer;
        pointer.Position = pos;
        pointer.ScrollDelta = now.ScrollDelta;
        Raycast(pos, out var hit);
        pointer.PointerCurrentRaycast = hit;
        pointer.EnterEventCamera = hit.IsValid ? CameraOf(hit.Canvas) : null;
        var over = hit.GameObject;

        // A touch hovers while it is down and in the frame it lifts. The frame after, null is
        // passed, so the hovered object gets its exit.
        bool hover = !now.IsTouch || held || wasHeld;
        HandleEnterExit(hover ? over : null);

        if (held && !wasHeld) Press(over, w);
        else if (held) DragStep(es);
        else if (wasHeld) Release(over);

        if (pointer.ScrollDelta != 0f && over is not null) SendUp<IScrollHandler>(over, static (h, d) => h.OnScroll(d));
    }

    /// <summary>
    /// The hit canvas may be nested, so the render mode and camera are read from its root.
    /// </summary>
    private static Camera? CameraOf(Canvas? c)
    {
        if (c is null) return null;
        var root = c.RootCanvas;
        return root.RenderMode == RenderMode.ScreenSpaceCamera ? root.WorldCamera : null;
    }

    private void HandleEnterExit(GameObject? over)
    {
        var target = over is null ? null : FindHandler<IPointerEnterHandler>(over);
        // An object with just an exit handler is tracked too; otherwise nothing would remember to
        // send its exit later.
        var exitTarget = over is null ? null : FindHandler<IPointerExitHandler>(over);
        var current = pointer.PointerEnter;
        var next = target ?? exitTarget;
        if (ReferenceEquals(current, next)) return;
        if (current is not null && current) Send<IPointerExitHandler>(current, static (h, d) => h.OnPointerExit(d));
        // Changed between the two sends: exit handlers still see the old object here, enter
        // handlers the new one.
        pointer.PointerEnter = next;
        if (next is not null) Send<IPointerEnterHandler>(next, static (h, d) => h.OnPointerEnter(d));
    }

    private void Press(GameObject? over, World w)
    {
        // Press state is reset before the null test, so a press on empty space leaves no older
        // target for DragStep or Release to act on.
        pointer.EligibleForClick = true;
        pointer.Dragging = false;
        pointer.UseDragThreshold = true;
        pointer.PressPosition = pointer.Position;
        pointer.PointerPressRaycast = pointer.PointerCurrentRaycast;
        pointer.PressEventCamera = pointer.EnterEventCamera;
        pointer.RawPointerPress = over;
        pointer.PointerPress = null;
        pointer.PointerDrag = null;
        if (over is null) return;

        // The nearest press handler takes the press; without one, the nearest click handler does,
        // so an object that handles only clicks can still be matched in Release.
        var pressed = SendUp<IPointerDownHandler>(over, static (h, d) => h.OnPointerDown(d)) ?? FindHandler<IPointerClickHandler>(over);
        float now = (float)w.Clock.RealTime;
        // Counts quick presses on one object, each timed from the press before: presses at 1.0,
        // 1.2 and 1.6 s give counts 1, 2 and 1.
        if (pressed is not null && ReferenceEquals(pressed, lastPressed) && now - pointer.ClickTime < 0.3f) pointer.ClickCount++;
        else pointer.ClickCount = 1;
        pointer.ClickTime = now;
        lastPressed = pressed;
        pointer.PointerPress = pressed;
        pointer.PointerDrag = FindHandler<IDragHandler>(over);
        if (pointer.PointerDrag is { } drag) Send<IInitializePotentialDragHandler>(drag, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void DragStep(EventSystem? es)
    {
        var drag = pointer.PointerDrag;
        if (drag is null || !drag || !pointer.IsPointerMoving()) return;
        if (!pointer.Dragging)
        {
            // The event system is null here only when none is registered, since ProcessEvents
            // returns early when all are off.
            float threshold = es?.PixelDragThreshold ?? EventSystem.DefaultDragThreshold;
            // Distance is measured from the press position, not per frame, and compared squared.
            // With a threshold of 10, a move of (6, 8) gives 100 < 100, which is false, so the
            // drag begins.
            if (pointer.UseDragThreshold && (pointer.Position - pointer.PressPosition).LengthSquared() < threshold * threshold) return;
            Send<IBeginDragHandler>(drag, static (h, d) => h.OnBeginDrag(d));
            pointer.Dragging = true;
        }
        var press = pointer.PointerPress;
        // An object that is both pressed and dragged keeps its press, so releasing over it can
        // still click.
        if (press is not null && !ReferenceEquals(press, drag))
        {
            // The drag took the press over: the pressed object is released and will not be clicked.
            if (press) Send<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
            pointer.EligibleForClick = false;
            pointer.PointerPress = null;
            pointer.RawPointerPress = null;
        }
        Send<IDragHandler>(drag, static (h, d) => h.OnDrag(d));
    }

    private void Release(GameObject? over)
    {
        var press = pointer.PointerPress;
        var drag = pointer.PointerDrag;
        if (press is not null && press) Send<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
        var clickHandler = over is null ? null : FindHandler<IPointerClickHandler>(over);
        // The click handler is looked up again at the release point, so sliding off the pressed
        // object gives no click. A drop is sent only when no click was.
        if (press is not null && press && ReferenceEquals(press, clickHandler) && pointer.EligibleForClick)
            Send<IPointerClickHandler>(press, static (h, d) => h.OnPointerClick(d));
        else if (drag is not null && pointer.Dragging && over is not null)
            SendUp<IDropHandler>(over, static (h, d) => h.OnDrop(d));
        if (drag is not null && drag && pointer.Dragging) Send<IEndDragHandler>(drag, static (h, d) => h.OnEndDrag(d));
        // Cleared after the sends, so the handlers above can still read the press and drag
        // objects.
        pointer.EligibleForClick = false;
        pointer.PointerPress = null;
        pointer.RawPointerPress = null;
        pointer.PointerDrag = null;
        pointer.Dragging = false;
    }

    /// <summary>Ends a press or drag without a click (the UI went away or the event system was switched off).</summary>
    private void CancelPointer()
    {
        if (pointer.PointerPress is { } press && press) Send<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
        if (pointer.Dragging && pointer.PointerDrag is { } drag && drag) Send<IEndDragHandler>(drag, static (h, d) => h.OnEndDrag(d));
        if (pointer.PointerEnter is { } enter && enter) Send<IPointerExitHandler>(enter, static (h, d) => h.OnPointerExit(d));
        // With these null, the test in ProcessEvents fails on later idle frames and the cancel is
        // not repeated.
        pointer.PointerPress = pointer.RawPointerPress = pointer.PointerDrag = pointer.PointerEnter = null;
        pointer.Dragging = false;
        pointer.EligibleForClick = false;
    }

    /// <summary>The nearest object at or above <paramref name="go"/> with an active, enabled handler of type T.</summary>
    internal static GameObject? FindHandler<T>(GameObject go) where T : class
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        // Uses the same conditions as Send, so an object found here has a handler that Send will
        // call.
        if (go.IsDestroyed || !go.ActiveInHierarchy) return false;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T && list[i] is not Behaviour { IsActiveAndEnabled: false } && !list[i].IsDestroyed) return true;
        return false;
    }

    /// <summary>
    /// Returns the object found even if its handler threw, because Send logs exceptions; objects
    /// further up are not tried.
    /// </summary>
    private GameObject? SendUp<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(go);
        if (target is not null) Send(target, call);
        return target;
    }

    /// <summary>Calls every active handler of type T on this one object.</summary>
    private void Send<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var list = go.ComponentList;
        int count = list.Count;
        // The starting count leaves out components appended by a handler; the second test keeps
        // the index in range if one removes some.
        for (int i = 0; i < count && i < list.Count; i++)
        {
            if (list[i] is not T handler || list[i].IsDestroyed || list[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            pointer.Reset();
            try { call(handler, pointer); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

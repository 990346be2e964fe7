using System.Numerics;

namespace Engine;

/// <summary>
/// The UI of one world: the enabled canvases, the per-frame layout pass that fits root canvases to the
/// screen and orders every visible graphic for drawing and hit testing, and the pointer event dispatch.
/// Lists are reused, so a frame allocates nothing once they have grown.
/// </summary>
internal sealed class UiSystem
{
    /// <summary>A canvas drawn as one sorted block: a root canvas or a nested one with override sorting.</summary>
    private struct Unit
    {
        public Canvas Canvas;
        public int Order;
        public int Sequence;
        public float Scale;
        public bool Hittable;
        public bool Clipped;
        public Rect Clip;
        public Camera? Camera;
    }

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

    // ---------------------------------------------------------------- layout and ordering

    /// <summary>Fits root canvases to the screen, brings layouts up to date and orders the visible graphics.</summary>
    internal void Prepare(World w)
    {
        world = w;
        items.Clear();
        units.Clear();
        roots.Clear();
        if (canvases.Count == 0) return;
        int screenW = w.Backend.ScreenWidth, screenH = w.Backend.ScreenHeight;

        for (int i = canvases.Count - 1; i >= 0; i--)
            if (canvases[i].IsDestroyed) canvases.RemoveAt(i);
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled && c.RenderMode != RenderMode.WorldSpace && c.IsRootCanvas && c.RectTransform is not null) roots.Add(c);
        // Hierarchy order of the roots, so equal sorting orders draw in scene order (each index looked up once).
        if (roots.Count > 1)
        {
            rootOrder.Clear();
            foreach (var r in roots) rootOrder.Add(w.RootIndex(r.Transform.Root.GameObject));
            for (int i = 1; i < roots.Count; i++)
                for (int j = i; j > 0 && rootOrder[j] < rootOrder[j - 1]; j--)
                {
                    (roots[j], roots[j - 1]) = (roots[j - 1], roots[j]);
                    (rootOrder[j], rootOrder[j - 1]) = (rootOrder[j - 1], rootOrder[j]);
                }
        }

        foreach (var root in roots)
        {
            root.FitToScreen(screenW, screenH);
            var rt = root.RectTransform!;
            rt.EnsureLayout();
            var cam = root.RenderMode == RenderMode.ScreenSpaceCamera ? root.WorldCamera : null;
            var unit = new Unit { Canvas = root, Order = root.SortingOrder, Sequence = units.Count, Scale = root.ScaleFactor, Hittable = HasRaycaster(root), Camera = cam };
            units.Add(unit);
            Discover(rt, unit, root);
        }

        for (int i = 1; i < units.Count; i++)
            for (int j = i; j > 0 && Before(units[j], units[j - 1]); j--) (units[j], units[j - 1]) = (units[j - 1], units[j]);

        foreach (var u in units) Emit(u.Canvas.Transform, u, u.Canvas, u.Hittable, u.Clipped, u.Clip, u.Canvas, isUnitRoot: true);
    }

    private static bool Before(Unit a, Unit b) => a.Order != b.Order ? a.Order < b.Order : a.Sequence < b.Sequence;

    private static bool HasRaycaster(Canvas c)
    {
        var list = c.GameObject.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is GraphicRaycaster r && r.Enabled && !r.IsDestroyed) return true;
        return false;
    }

    // Top-down: size fitters and layout groups, then rectangles; finds nested canvases with their own sorting.
    private void Discover(Transform t, Unit inherited, Canvas unitCanvas)
    {
        var go = t.GameObject;
        var list = go.ComponentList;
        bool hittable = inherited.Hittable, clipped = inherited.Clipped;
        var clip = inherited.Clip;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ContentSizeFitter f && f.IsActiveAndEnabled) f.Apply();
        if (t is RectTransform rt)
        {
            rt.EnsureLayoutWithParentReady();
            for (int i = 0; i < list.Count; i++)
            {
                switch (list[i])
                {
                    case LayoutGroup g when g.IsActiveAndEnabled:
                        g.Apply();
                        break;
                    case Canvas c when !ReferenceEquals(c, unitCanvas) && c.Enabled && !c.IsDestroyed:
                        hittable = HasRaycaster(c) || hittable;
                        if (c.OverrideSorting)
                        {
                            var u = inherited;
                            u.Canvas = c;
                            u.Order = c.SortingOrder;
                            u.Sequence = units.Count;
                            u.Hittable = hittable;
                            units.Add(u);
                            unitCanvas = c;
                        }
                        break;
                }
            }
        }
        var kids = t.Children;
        if (kids.Count == 0) return;
        var next = inherited;
        next.Hittable = hittable;
        if (HasMask(go, t, ref clip, ref clipped)) { next.Clip = clip; next.Clipped = clipped; }
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i];
            if (!child.GameObject.ActiveSelf || child.IsDestroyed) continue;
            Discover(child, next, unitCanvas);
        }
    }

    private static bool HasMask(GameObject go, Transform t, ref Rect clip, ref bool clipped)
    {
        if (t is not RectTransform rt) return false;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not RectMask2D m || !m.Enabled || m.IsDestroyed) continue;
            var own = RectTransformUtility.WorldRect(rt);
            clip = clipped ? Intersect(clip, own) : own;
            clipped = true;
            return true;
        }
        return false;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0f, 0f) : Rect.MinMax(x0, y0, x1, y1);
    }

    // Appends the graphics of one sorted block, in hierarchy order; nested blocks are emitted on their own.
    private void Emit(Transform t, Unit unit, Canvas nearest, bool hittable, bool clipped, Rect clip, Canvas unitCanvas, bool isUnitRoot)
    {
        var go = t.GameObject;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Canvas c || c.IsDestroyed) continue;
            if (!c.Enabled) return;
            if (!ReferenceEquals(c, unitCanvas) && c.OverrideSorting) return;
            if (!isUnitRoot) hittable = HasRaycaster(c) || hittable;
            nearest = c;
        }
        float alpha = 1f;
        bool culled = false;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is CanvasRenderer cr && !cr.IsDestroyed) { alpha = cr.Alpha; culled = cr.Cull; }
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
            bool maskable = g is not MaskableGraphic mg || mg.Maskable;
            items.Add(new UiDrawItem
            {
                Graphic = g, Canvas = nearest, Scale = unit.Scale, Hittable = hittable, Clipped = clipped && maskable,
                Clip = clip, SortingOrder = unit.Order, Camera = unit.Camera, Alpha = alpha, Culled = culled,
            });
        }
        var kids = t.Children;
        if (kids.Count == 0) return;
        HasMask(go, t, ref clip, ref clipped);
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i];
            if (!child.GameObject.ActiveSelf || child.IsDestroyed) continue;
            Emit(child, unit, nearest, hittable, clipped, clip, unitCanvas, isUnitRoot: false);
        }
    }

    // ---------------------------------------------------------------- hit testing

    /// <summary>The topmost hittable graphic under a screen point, from the last <see cref="Prepare"/>.</summary>
    internal bool Raycast(Vector2 screenPoint, out RaycastResult hit)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (IsHit(items[i], screenPoint))
            {
                hit = ResultOf(items[i], i, screenPoint);
                return true;
            }
        }
        hit = default;
        return false;
    }

    /// <summary>Every hittable graphic under the point, topmost first.</summary>
    internal void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        for (int i = items.Count - 1; i >= 0; i--)
            if (IsHit(items[i], screenPoint)) results.Add(ResultOf(items[i], i, screenPoint));
    }

    private static RaycastResult ResultOf(in UiDrawItem item, int depth, Vector2 p) => new()
    {
        GameObject = item.Graphic.GameObject, Graphic = item.Graphic, Canvas = item.Canvas,
        SortingOrder = item.SortingOrder, Depth = depth, ScreenPosition = p,
    };

    private static bool IsHit(in UiDrawItem item, Vector2 p)
    {
        var g = item.Graphic;
        if (!item.Hittable || !g.RaycastTarget || g.IsDestroyed || !g.IsActiveAndEnabled) return false;
        if (item.Clipped && !item.Clip.Contains(p)) return false;
        // Listed graphics lie on screen-space canvases, which are hit flat: no camera needed. The layout
        // is current (the pass just ran), so the plain rectangle test skips re-checking it.
        if (g.UsesDefaultRaycast)
            return g.Transform is RectTransform rt && rt.FlatScreenToLocal(p, out var local) && rt.CachedRectForHit.Contains(local);
        try { return g.Raycast(p, null); }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }

    // ---------------------------------------------------------------- pointer events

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
            return;
        }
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

        bool hover = !now.IsTouch || held || wasHeld || now.PointerPressed;
        HandleEnterExit(hover ? over : null);

        // A press and its release can both fall between two frames (a quick tap): that is still a click.
        bool endsPress = wasHeld && (!held || (now.PointerReleased && now.PointerPressed));
        bool startsPress = (held && !wasHeld) || (now.PointerPressed && (!wasHeld || endsPress));
        if (endsPress) Release(over);
        if (startsPress)
        {
            Press(over, w);
            if (!held) Release(over);
        }
        else if (held) DragStep(es);

        if (pointer.ScrollDelta != 0f && over is not null) SendUp<IScrollHandler>(over, static (h, d) => h.OnScroll(d));
    }

    private static Camera? CameraOf(Canvas? c)
    {
        if (c is null) return null;
        var root = c.RootCanvas;
        return root.RenderMode == RenderMode.ScreenSpaceCamera ? root.WorldCamera : null;
    }

    private void HandleEnterExit(GameObject? over)
    {
        var target = over is null ? null : FindHandler<IPointerEnterHandler>(over);
        var exitTarget = over is null ? null : FindHandler<IPointerExitHandler>(over);
        var current = pointer.PointerEnter;
        var next = target ?? exitTarget;
        if (ReferenceEquals(current, next)) return;
        if (current is not null && current) Send<IPointerExitHandler>(current, static (h, d) => h.OnPointerExit(d));
        pointer.PointerEnter = next;
        if (next is not null) Send<IPointerEnterHandler>(next, static (h, d) => h.OnPointerEnter(d));
    }

    private void Press(GameObject? over, World w)
    {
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

        var pressed = SendUp<IPointerDownHandler>(over, static (h, d) => h.OnPointerDown(d)) ?? FindHandler<IPointerClickHandler>(over);
        float now = (float)w.Clock.RealTime;
        if (pressed is not null && ReferenceEquals(pressed, lastPressed) && now - pointer.ClickTime < 0.3f) pointer.ClickCount++;
        else pointer.ClickCount = 1;
        pointer.ClickTime = now;
        lastPressed = pressed;
        pointer.PointerPress = pressed;
        pointer.PointerDrag = FindHandler<IDragHandler>(over);
    }

    private void DragStep(EventSystem? es)
    {
        var drag = pointer.PointerDrag;
        if (drag is null || !drag || !pointer.IsPointerMoving()) return;
        if (!pointer.Dragging)
        {
            float threshold = es?.PixelDragThreshold ?? EventSystem.DefaultDragThreshold;
            if (pointer.UseDragThreshold && (pointer.Position - pointer.PressPosition).LengthSquared() < threshold * threshold) return;
            Send<IBeginDragHandler>(drag, static (h, d) => h.OnBeginDrag(d));
            pointer.Dragging = true;
        }
        var press = pointer.PointerPress;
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
        if (press is not null && press && ReferenceEquals(press, clickHandler) && pointer.EligibleForClick)
            Send<IPointerClickHandler>(press, static (h, d) => h.OnPointerClick(d));
        else if (drag is not null && pointer.Dragging && over is not null)
            SendUp<IDropHandler>(over, static (h, d) => h.OnDrop(d));
        if (drag is not null && drag && pointer.Dragging) Send<IEndDragHandler>(drag, static (h, d) => h.OnEndDrag(d));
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
        if (go.IsDestroyed || !go.ActiveInHierarchy) return false;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T && list[i] is not Behaviour { IsActiveAndEnabled: false } && !list[i].IsDestroyed) return true;
        return false;
    }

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
        for (int i = 0; i < count && i < list.Count; i++)
        {
            if (list[i] is not T handler || list[i].IsDestroyed || list[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            pointer.Reset();
            try { call(handler, pointer); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

namespace Engine;

// Layout and ordering: fits root canvases to the screen and lists every visible graphic in draw order.
internal sealed partial class UiSystem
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

    private int layoutPasses;

    /// <summary>The number of the layout walk under way, 0 outside one; work done once per walk is keyed by it.</summary>
    internal int LayoutPass { get; private set; }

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
                for (int j = i; j > 0 && RootBefore(j, j - 1); j--)
                {
                    (roots[j], roots[j - 1]) = (roots[j - 1], roots[j]);
                    (rootOrder[j], rootOrder[j - 1]) = (rootOrder[j - 1], rootOrder[j]);
                }
        }

        LayoutPass = ++layoutPasses;
        try
        {
            foreach (var root in roots)
            {
                root.FitToScreen(screenW, screenH);
                var rt = root.RectTransform!;
                rt.EnsureLayout();
                var cam = root.RenderMode == RenderMode.ScreenSpaceCamera ? root.WorldCamera : null;
                var unit = new Unit { Canvas = root, Order = root.SortingOrder, Sequence = units.Count, Scale = root.ScaleFactor, Hittable = HasRaycaster(root), Camera = cam };
                units.Add(unit);
                Discover(rt, in unit, unit.Hittable, false, default, root);
            }
        }
        finally { LayoutPass = 0; }

        for (int i = 1; i < units.Count; i++)
            for (int j = i; j > 0 && Before(units[j], units[j - 1]); j--) (units[j], units[j - 1]) = (units[j - 1], units[j]);

        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            Emit(u.Canvas.Transform, in u, u.Canvas, u.Hittable, u.Clipped, u.Clip, u.Canvas, isUnitRoot: true);
        }
    }

    // By the index of their root objects; two below one root object by where their paths part.
    private bool RootBefore(int a, int b) =>
        rootOrder[a] != rootOrder[b] ? rootOrder[a] < rootOrder[b] : EarlierInScene(roots[a].Transform, roots[b].Transform);

    // Two root canvases below one root object: scene order is decided where their paths part.
    private static bool EarlierInScene(Transform a, Transform b)
    {
        int da = Depth(a), db = Depth(b);
        bool aDeeper = da > db;
        while (da > db) { a = a.Parent!; da--; }
        while (db > da) { b = b.Parent!; db--; }
        if (ReferenceEquals(a, b)) return !aDeeper; // one holds the other: the holder comes first
        while (!ReferenceEquals(a.Parent, b.Parent)) { a = a.Parent!; b = b.Parent!; }
        return a.GetSiblingIndex() < b.GetSiblingIndex();
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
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
    // The block's fixed part comes by reference; what changes down the tree comes as plain values.
    private void Discover(Transform t, in Unit block, bool hittable, bool clipped, Rect clip, Canvas unitCanvas)
    {
        var go = t.GameObject;
        var list = go.ComponentList;
        bool inheritedClipped = clipped;
        var inheritedClip = clip;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ContentSizeFitter f && f.IsActiveAndEnabled) f.Apply();
        if (t is RectTransform rt)
        {
            rt.EnsureLayoutWithParentReady();
            for (int i = 0; i < list.Count; i++)
            {
                if (ReferenceEquals(list[i], t)) continue;
                switch (list[i])
                {
                    case LayoutGroup g when g.IsActiveAndEnabled:
                        g.Apply();
                        break;
                    case Canvas c when !ReferenceEquals(c, unitCanvas) && c.Enabled && !c.IsDestroyed:
                        hittable = HasRaycaster(c) || hittable;
                        if (c.OverrideSorting)
                        {
                            var u = block;
                            u.Canvas = c;
                            u.Order = c.SortingOrder;
                            u.Sequence = units.Count;
                            u.Hittable = hittable;
                            u.Clipped = inheritedClipped;
                            u.Clip = inheritedClip;
                            units.Add(u);
                            unitCanvas = c;
                        }
                        break;
                }
            }
        }
        var kids = t.Children;
        if (kids.Count == 0) return;
        HasMask(go, t, ref clip, ref clipped);
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i];
            if (!child.GameObject.ActiveSelf || child.IsDestroyed) continue;
            Discover(child, in block, hittable, clipped, clip, unitCanvas);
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
    private void Emit(Transform t, in Unit unit, Canvas nearest, bool hittable, bool clipped, Rect clip, Canvas unitCanvas, bool isUnitRoot)
    {
        var go = t.GameObject;
        var list = go.ComponentList;
        float alpha = 1f;
        bool culled = false;
        // Canvases and canvas renderers are sealed types, so these tests are cheap; graphics are
        // looked for only when the object has anything beside its transform and those two.
        bool others = false;
        for (int i = 0; i < list.Count; i++)
        {
            var k = list[i];
            if (k is Canvas c)
            {
                if (c.IsDestroyed) continue;
                if (!c.Enabled) return;
                if (!ReferenceEquals(c, unitCanvas) && c.OverrideSorting) return;
                if (!isUnitRoot) hittable = HasRaycaster(c) || hittable;
                nearest = c;
            }
            else if (k is CanvasRenderer cr)
            {
                if (!cr.IsDestroyed) { alpha = cr.Alpha; culled = cr.Cull; }
            }
            else if (!ReferenceEquals(k, t)) others = true;
        }
        for (int i = 0; others && i < list.Count; i++)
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
            Emit(child, in unit, nearest, hittable, clipped, clip, unitCanvas, isUnitRoot: false);
        }
    }
}

/*
 * Builds one scene that shows the UI widgets in three columns, with a moving cube and its marker
 * in the 3D world behind them. Build creates the camera, the UI root and the window layer first,
 * then hangs each widget on that layer through Place, Stretch, Label and Row, which set up the
 * rectangles. After that only the behaviours move things: Orbit drives the cube that the marker's
 * anchor hangs on, and AutoScroll drives the list's content.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using TovBasic.UI;

namespace Desktop.Gallery;

/// <summary>
/// The framework's UI widgets side by side: number rows in each alignment, a rolling number,
/// a progress bar, a recycling grid list that scrolls by itself, and a HUD marker glued over a moving cube.
/// </summary>
public static class UIWidgetGallery
{
    public static void Build()
    {
        var cam = GalleryScenes.MainCamera(new Vector3(0f, 1.5f, -6f), new Vector3(0f, 1f, 0f));
        cam.BackgroundColor = new Color(0.16f, 0.2f, 0.28f);
        GalleryScenes.Sun();
        var cube = new GameObject("Cube");
        cube.AddComponent<MeshRenderer>().Material.Color = new Color(0.95f, 0.6f, 0.2f);
        cube.AddComponent<Orbit>();

        UIRoot.Create(new Vector2(1280f, 720f));
        var ui = new UIMgr(new AssetLoader(""));
        var layer = ui.GetUIParent(UIType.WindowUI)!;

        var atlas = Resources.Load<SpriteAtlas>("UI/Digits");
        var fontHolder = GameObject.CreateUI("DigitFont", layer);
        var font = fontHolder.AddComponent<NumFont>();
        // The sprites are registered under the keys "0" to "9", the same names they have in the
        // atlas. Without the atlas each key gets a null sprite and the scene is still built.
        for (int d = 0; d <= 9; d++)
        {
            var key = d.ToString(CultureInfo.InvariantCulture);
            font.SetSprite(key, atlas?.GetSprite(key));
        }

        Label(layer, "UINumber rihgt + showZreo", new Vector2(-420f, 260f));
        Row(layer, font, new Vector2(-420f, 210f), 5, UINumber.AlignType.rihgt, true).Value = 42;
        Label(layer, "UINumber left", new Vector2(-420f, 150f));
        Row(layer, font, new Vector2(-420f, 100f), 5, UINumber.AlignType.left, false).Value = 7;

        Label(layer, "UINumberX center + UINumGun", new Vector2(0f, 260f));
        var numberX = Place(GameObject.CreateUI("NumberX", layer), new Vector2(0f, 210f), Vector2.Zero).AddComponent<UINumberX>();
        numberX.font = font;
        numberX.space = 34f;
        numberX.align = UINumberX.AlignType.center;
        var gun = numberX.GameObject.AddComponent<UINumGun>();
        gun.num = numberX;
        // The gun needs its number widget and its range before GunDong is called.
        gun.SetData(0, 9876, 4f);
        gun.GunDong();

        Label(layer, "ProgressBar", new Vector2(0f, 150f));
        var barBack = Place(GameObject.CreateUI("Bar", layer), new Vector2(0f, 100f), new Vector2(360f, 32f));
        barBack.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f, 0.8f);
        var fill = Stretch(GameObject.CreateUI("Fill", barBack.Transform)).AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.Color = new Color(0.3f, 0.75f, 0.35f);
        var caption = Stretch(GameObject.CreateUI("Caption", barBack.Transform)).AddComponent<Text>();
        caption.Alignment = TextAnchor.MiddleCenter;
        caption.FontSize = 20;
        var bar = barBack.AddComponent<ProgressBar>();
        bar.FillImage = fill;
        bar.Caption = caption;
        // The caption is a string of its own, so change it together with Progress.
        bar.Progress = 0.65f;
        bar.SetText("65%");

        Label(layer, "CircularList 3x5 over 3x50", new Vector2(420f, 260f));
        var view = Place(GameObject.CreateUI("ListView", layer), new Vector2(420f, 40f), new Vector2(300f, 360f));
        view.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.35f);
        view.AddComponent<RectMask2D>();
        var content = GameObject.CreateUI("Content", view.Transform).RectTransform!;
        // Pivot and anchors sit at the view's top-left corner, so a content position of zero shows
        // the first row and a larger Y moves the content up, bringing later rows into view.
        content.Pivot = new Vector2(0f, 1f);
        content.AnchorMin = content.AnchorMax = new Vector2(0f, 1f);
        // One cell row more than the view holds: a view scrolled part of a row shows five rows.
        var cells = new Text[15];
        for (int i = 0; i < cells.Length; i++)
        {
            var cell = GameObject.CreateUI("Cell" + i, content);
            cell.RectTransform!.AnchorMin = cell.RectTransform.AnchorMax = new Vector2(0f, 1f);
            cell.RectTransform.Pivot = new Vector2(0f, 1f);
            // Slightly smaller than the 100 by 90 cell pitch set below, which leaves a gap of 4
            // units between neighbours.
            cell.RectTransform.SizeDelta = new Vector2(96f, 86f);
            cells[i] = cell.AddComponent<Text>();
            cells[i].Alignment = TextAnchor.MiddleCenter;
            cells[i].FontSize = 28;
        }
        var list = view.AddComponent<CircularList>();
        list.CellSize = new Vector2(100f, 90f);
        list.Container = content;
        // The list calls this with a cell index, a data index and a position. The 3 by 5 grid
        // matches the 15 texts in cells, so change both together. A cell is reused for other data,
        // which is why its text and its place are both rewritten here.
        list.InitData(3, 5, (c, d, pos) =>
        {
            cells[c].Value = d.ToString(CultureInfo.InvariantCulture);
            cells[c].RectTransform!.AnchoredPosition = new Vector2(pos.X, pos.Y);
        });
        // Three columns by 50 rows, 150 items shown through 15 cells.
        list.RefreshData(3, 50);
        view.AddComponent<AutoScroll>().Content = content;

        // A marker glued on screen over the cube, always three units in front of the camera.
        var marker = new GameObject("HudMarker");
        marker.AddComponent<MeshRenderer>().Primitive = PrimitiveType.Sphere;
        marker.GetComponent<MeshRenderer>()!.Material.Color = new Color(0.3f, 0.85f, 0.4f);
        marker.Transform.LocalScale = new Vector3(0.12f, 0.12f, 0.12f);
        // Starts three units ahead of the camera, before the HUD manager has placed it.
        marker.Transform.Position = cam.Transform.Position + cam.Transform.Forward * 3f;
        var markerAnchor = new GameObject("MarkerAnchor").Transform;
        // Parented without keeping its world position, then lifted 0.9 above the cube's centre, so
        // the anchor travels with the cube and the marker has a point over it to follow.
        markerAnchor.SetParent(cube.Transform, false);
        markerAnchor.LocalPosition = new Vector3(0f, 0.9f, 0f);
        HUDMgr.Instance.Add("gallery", cam, markerAnchor, cam, marker.Transform);
    }

    /// <summary>
    /// Sets size and position and hands the same object back, so a component can be added in one
    /// expression. The object must have a RectTransform, as those made by CreateUI here do.
    /// </summary>
    private static GameObject Place(GameObject go, Vector2 at, Vector2 size)
    {
        var rect = go.RectTransform!;
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        return go;
    }

    /// <summary>
    /// Makes the rectangle fill its parent: the anchors span the parent from corner to corner, and
    /// a zero SizeDelta adds nothing to that span.
    /// </summary>
    private static GameObject Stretch(GameObject go)
    {
        var rect = go.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return go;
    }

    /// <summary>
    /// At 380 wide, labels in columns 420 apart keep 40 units between them.
    /// </summary>
    private static void Label(Transform parent, string text, Vector2 at)
    {
        var t = Place(GameObject.CreateUI("Label", parent), at, new Vector2(380f, 30f)).AddComponent<Text>();
        t.Value = text;
        t.FontSize = 20;
        t.Alignment = TextAnchor.MiddleCenter;
    }

    /// <summary>
    /// Builds a number with one image per digit slot; the caller sets Value afterwards, once the
    /// slots and the font are in place.
    /// </summary>
    private static UINumber Row(Transform parent, NumFont font, Vector2 at, int slots, UINumber.AlignType align, bool zeros)
    {
        var row = Place(GameObject.CreateUI("Number", parent), at, new Vector2(slots * 34f, 48f));
        var number = row.AddComponent<UINumber>();
        number.font = font;
        number.align = align;
        number.showZreo = zeros;
        for (int i = 0; i < slots; i++)
        {
            // Slots are 34 apart and centred on the row: with five slots the offsets are -68, -34,
            // 0, 34 and 68. They are added from left to right, so index 0 in numbers is the
            // leftmost.
            var slot = Place(GameObject.CreateUI("Slot" + i, row.Transform), new Vector2((i - (slots - 1) * 0.5f) * 34f, 0f), new Vector2(32f, 48f));
            number.numbers.Add(slot.AddComponent<Image>());
        }
        return number;
    }

    // Circles the cube so the HUD marker has something to follow.
    private sealed class Orbit : Behaviour
    {
        protected override void Update()
        {
            float t = Time.GameTime;
            // An ellipse at constant height: X runs between -2.5 and 2.5, Z between 0.5 and 3.5,
            // one lap in about 6.3 seconds of game time.
            Transform.Position = new Vector3(MathF.Sin(t) * 2.5f, 0.6f, 2f + MathF.Cos(t) * 1.5f);
        }
    }

    // Scrolls the list down and back so the recycled rows can be watched.
    private sealed class AutoScroll : Behaviour
    {
        public RectTransform? Content;

        protected override void Update()
        {
            if (Content is null) return;
            // The cosine term eases from 0 to 1 and back in about 12.6 seconds. The full distance
            // is 46 rows of 90, or 4140: the 360-high view holds four of the 50 rows, so the last
            // row ends at its bottom edge.
            Content.AnchoredPosition = new Vector2(0f, (1f - MathF.Cos(Time.GameTime * 0.5f)) * 0.5f * 90f * 46f);
        }
    }
}

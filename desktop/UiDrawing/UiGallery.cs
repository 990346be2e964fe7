/*
 * Builds a canvas of sample widgets for looking at how the UI is laid out and drawn. Build reads
 * the wanted widget from the name, creates the canvas and backdrop, then goes through the samples
 * in a fixed order; each asks for a tile and is skipped when it gets null. TileAt places the tile
 * and its title, and the Add, Child and Stretch helpers create and position what goes inside. The
 * order of the samples decides their places in the grid, so moving one shifts those after it.
 */
using System.Numerics;
using Engine;

namespace Desktop.UiDrawing;

/// <summary>
/// A screen of UI widgets, each alone in its own labelled tile: simple, sliced and filled images,
/// texts with alignment and wrapping, buttons, and a scroll view with a grid layout ("ui"), or one
/// of them alone and enlarged ("ui:radial360").
/// </summary>
internal static class UiGallery
{
    public const string Name = "ui";

    private static readonly Color Backdrop = new(0.16f, 0.18f, 0.22f);
    private static readonly Color Tile = new(0.24f, 0.27f, 0.32f);
    private static readonly Color Accent = new(0.95f, 0.62f, 0.2f);
    private static readonly Color Teal = new(0.25f, 0.72f, 0.7f);

    /// <summary>The widgets that can be shown alone, as "ui:KEY".</summary>
    public static IReadOnlyList<string> Keys { get; } =
        ["simple", "sliced", "horizontal", "vertical", "radial90", "radial180", "radial360", "alpha", "text", "buttons", "scroll"];

    /// <summary>"ui" builds every tile; "ui:KEY" one tile, centred and doubled. False for an unknown key.</summary>
    public static bool Build(string name)
    {
        // "ui:radial360" gives "radial360"; a name without the "ui:" prefix gives null, which
        // means every tile. "ui:" alone gives an empty key, which is not in Keys and is refused
        // before any object is created.
        string? only = name.StartsWith(Name + ":", StringComparison.Ordinal) ? name[(Name.Length + 1)..] : null;
        if (only is not null && !Keys.Contains(only)) return false;

        var canvasGo = GameObject.CreateUI("Canvas");
        canvasGo.Layer = 5;
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<GraphicRaycaster>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // The sizes and positions below are in units of this reference resolution, not in screen
        // pixels.
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 1f;
        var root = canvasGo.Transform;
        // Added before the tiles, because siblings are drawn in hierarchy order and the backdrop
        // has to lie beneath them.
        Stretch(Add<Image>("Backdrop", root).RectTransform!).GameObject.GetComponent<Image>()!.Color = Backdrop;

        var atlas = Resources.Load<SpriteAtlas>("UI/PlayAtlas");
        int slot = 0;
        // Inside Build this local function hides the colour field of the same name; TileAt still
        // sees the colour. A slot is used up only when all tiles are shown, so a single tile gets
        // index -1 and its centred layout.
        RectTransform? Tile(string key, string title, bool wide = false)
        {
            if (only is not null && only != key) return null;
            int index = only is null ? slot++ : -1;
            return TileAt(root, index, title, wide);
        }

        if (Tile("simple", "Simple") is { } simple)
        {
            var face = Child<Image>(simple, "Face", new Vector2(0, -10), new Vector2(96, 96));
            // Without the atlas the sprite stays null, and the image is drawn as a plain
            // rectangle.
            face.Sprite = atlas?.GetSprite("img_face");
            face.PreserveAspect = true;
        }
        if (Tile("sliced", "Sliced") is { } sliced)
        {
            // At 200 x 90 the box is far from the sprite's 32 x 32, so a border that stretched
            // with the middle would be easy to see.
            var box = Child<Image>(sliced, "Frame", new Vector2(0, -10), new Vector2(200, 90));
            box.Sprite = FrameSprite();
            box.Type = ImageType.Sliced;
            box.Color = Teal;
        }
        if (Tile("horizontal", "Filled horizontal 0.6") is { } horizontal)
        {
            var bg = Child<Image>(horizontal, "BarBack", new Vector2(0, -10), new Vector2(220, 30));
            bg.Sprite = atlas?.GetSprite("img_barbg");
            // Same place and size as BarBack and added after it, so the background shows through
            // where the fill ends.
            var bar = Child<Image>(horizontal, "Bar", new Vector2(0, -10), new Vector2(220, 30));
            bar.Sprite = atlas?.GetSprite("jdt4");
            bar.Type = ImageType.Filled;
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = 0.6f;
        }
        if (Tile("vertical", "Filled vertical 0.35") is { } vertical)
        {
            var column = Child<Image>(vertical, "Column", new Vector2(0, -10), new Vector2(50, 100));
            column.Color = Accent;
            column.Type = ImageType.Filled;
            column.FillMethod = FillMethod.Vertical;
            column.FillAmount = 0.35f;
        }
        var radials = new[] { ("radial90", FillMethod.Radial90, 0.5f, "Radial 90, 0.5"), ("radial180", FillMethod.Radial180, 0.75f, "Radial 180, 0.75"), ("radial360", FillMethod.Radial360, 0.625f, "Radial 360, 0.625") };
        foreach (var (key, method, amount, label) in radials)
        {
            if (Tile(key, label) is not { } t) continue;
            var dial = Child<Image>(t, "Dial", new Vector2(0, -10), new Vector2(100, 100));
            dial.Color = method == FillMethod.Radial360 ? Accent : Teal;
            dial.Type = ImageType.Filled;
            dial.FillMethod = method;
            dial.FillAmount = amount;
        }
        if (Tile("alpha", "Tint and alpha 0.5") is { } alpha)
        {
            // The squares span x from -70 to 20 and from -20 to 70, so they share a strip 40 wide
            // where the blending shows; Over has to come second to be drawn on top.
            Child<Image>(alpha, "Under", new Vector2(-25, -10), new Vector2(90, 90)).Color = Teal;
            Child<Image>(alpha, "Over", new Vector2(25, -10), new Vector2(90, 90)).Color = Accent.WithAlpha(0.5f);
        }
        if (Tile("text", "Text: wrap, align") is { } texts)
        {
            var para = Child<Text>(texts, "Paragraph", new Vector2(0, -12), new Vector2(250, 110));
            para.Value = "Standing still charges the gauge; a full gauge lets the gas out.";
            para.FontSize = 20;
            para.Alignment = TextAnchor.UpperLeft;
            // Shares the paragraph's rectangle exactly, so only the alignment keeps the two texts
            // apart.
            var right = Child<Text>(texts, "Right", new Vector2(0, -12), new Vector2(250, 110));
            right.Value = "lower right";
            right.FontSize = 16;
            right.Color = Accent;
            right.Alignment = TextAnchor.LowerRight;
        }
        if (Tile("buttons", "Buttons") is { } buttons)
        {
            MakeButton(buttons, "btn_Start", "Start", new Vector2(0, 20), atlas, interactable: true);
            MakeButton(buttons, "btn_Off", "Disabled", new Vector2(0, -45), atlas, interactable: false);
        }
        if (Tile("scroll", "Scroll view + grid", wide: true) is { } scrollTile) BuildScroll(scrollTile);
        return true;
    }

    private static void MakeButton(RectTransform parent, string name, string caption, Vector2 at, SpriteAtlas? atlas, bool interactable)
    {
        var img = Child<Image>(parent, name, at, new Vector2(180, 56));
        img.Sprite = atlas?.GetSprite("img_button");
        // The accent colour keeps the button visible when the atlas or its sprite is missing.
        if (img.Sprite is null) img.Color = Accent;
        var button = img.GameObject.AddComponent<Button>();
        button.Interactable = interactable;
        button.OnClick.AddListener(() => Log.Info($"{name} clicked"));
        // The zero size is only a placeholder until Stretch; the zero position matters, as Stretch
        // does not reset it.
        var label = Child<Text>(img.RectTransform!, "Label", Vector2.Zero, Vector2.Zero);
        Stretch(label.RectTransform!);
        label.Value = caption;
        label.FontSize = 24;
        label.Alignment = TextAnchor.MiddleCenter;
        // The label covers the whole button, so it must not take the pointer hits meant for the
        // image below it.
        label.RaycastTarget = false;
    }

    /// <summary>
    /// Twenty cells in two rows make ten columns. The content is 6 + 10 * 70 + 9 * 8 + 6 = 784 wide
    /// in a viewport of 520, so 264 units are left to scroll; its height, 6 + 2 * 50 + 8 + 6 = 120,
    /// fits the viewport exactly. A change to the cells, spacing or padding upsets both sums.
    /// </summary>
    private static void BuildScroll(RectTransform tile)
    {
        var view = Child<Image>(tile, "Viewport", new Vector2(0, -12), new Vector2(520, 120));
        view.Color = Backdrop;
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        var content = GameObject.CreateUI("Content", view.Transform).RectTransform!;
        // Pinned by its top left corner, so the content grows to the right and down from the
        // viewport's corner as the fitter sizes it.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(70, 50);
        grid.Spacing = new Vector2(8, 8);
        grid.Padding = new RectOffset(6, 6, 6, 6);
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedRowCount;
        grid.ConstraintCount = 2;
        // Cells fill a column before starting the next: 1 and 2 share the first column, 3 and 4
        // the second.
        grid.StartAxis = GridLayoutGroup.Axis.Vertical;
        // Takes the content's size from the grid, so the scroll range follows the number of cells.
        var fit = content.GameObject.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = fit.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.Content = content;
        for (int i = 0; i < 20; i++)
        {
            var cell = Child<Image>(content, "Cell" + i, Vector2.Zero, new Vector2(70, 50));
            cell.Color = i % 2 == 0 ? Teal : Accent;
            var n = Child<Text>(cell.RectTransform!, "N", Vector2.Zero, Vector2.Zero);
            Stretch(n.RectTransform!);
            n.Value = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            n.FontSize = 22;
            n.Alignment = TextAnchor.MiddleCenter;
            n.Color = Color.Black;
        }
    }

    // Tiles: 4 columns x 3 rows of 300 x 225 on the 1280 x 720 reference canvas; index -1 is one tile, centred and doubled.
    private static RectTransform TileAt(Transform root, int index, string title, bool wide)
    {
        var img = Add<Image>("Tile " + title, root);
        img.Color = Tile;
        img.RaycastTarget = false;
        var rt = img.RectTransform!;
        // A wide tile covers two columns and the gap between them, nearly: 610 against 300 + 15 +
        // 300 = 615.
        rt.SizeDelta = new Vector2(wide ? 610 : 300, 225);
        if (index < 0)
        {
            // Enlarged, a normal tile measures 750 x 562.5 and a wide one 1098 x 405, both within
            // the reference canvas. The anchors keep their defaults here.
            rt.LocalScale = new Vector3(wide ? 1.8f : 2.5f, wide ? 1.8f : 2.5f, 1f);
        }
        else
        {
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
            // Steps of 315 and 235 leave gaps of 15 and 10. The scroll tile has index 10, so
            // column 2 and row 2: x = 645, y = -485, and its right edge is at 1255. One column
            // further right, a wide tile would run off the canvas.
            rt.AnchoredPosition = new Vector2(15 + index % 4 * 315, -15 - index / 4 * 235);
        }
        var caption = Child<Text>(rt, "Title", Vector2.Zero, Vector2.Zero);
        var crt = caption.RectTransform!;
        crt.AnchorMin = new Vector2(0, 1);
        crt.AnchorMax = Vector2.One;
        crt.Pivot = new Vector2(0.5f, 1);
        // With the anchors spread over the tile's top edge, the width is relative to the tile: 300
        // - 16 = 284. The height of 30 is absolute.
        crt.SizeDelta = new Vector2(-16, 30);
        crt.AnchoredPosition = new Vector2(0, -6);
        caption.Value = title;
        caption.FontSize = 18;
        caption.Color = new Color(0.85f, 0.88f, 0.92f);
        caption.RaycastTarget = false;
        return rt;
    }

    /// <summary>
    /// Puts each object on the same layer as the canvas; objects made directly with CreateUI do not
    /// get it from here.
    /// </summary>
    private static T Add<T>(string name, Transform parent) where T : Component, new()
    {
        var go = GameObject.CreateUI(name, parent);
        go.Layer = 5;
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Leaves the anchors at their defaults, so a caller that wants others sets them afterwards.
    /// Positive y points up, which is why the samples use about -10 to make room for the title.
    /// </summary>
    private static T Child<T>(RectTransform parent, string name, Vector2 at, Vector2 size) where T : Component, new()
    {
        var c = Add<T>(name, parent);
        var rt = c.GameObject.RectTransform!;
        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
        return c;
    }

    /// <summary>
    /// Fills the parent by spreading the anchors to its corners with no extra size, and returns the
    /// same rectangle so that calls can be chained.
    /// </summary>
    private static RectTransform Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    /// <summary>A 32 x 32 white frame with a 6 px dark border and a 10 px slice border.</summary>
    private static Sprite FrameSprite()
    {
        var tex = new Engine.Texture2D(32, 32) { Name = "GalleryFrame" };
        // The loop writes through this reference and assigns nothing back, so it relies on Pixels
        // being the texture's own array.
        var px = tex.Pixels;
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // Distance to the nearest edge, 0 on the outermost pixels. At (3, 20) it is 3, so
                // dark; at (10, 16) it is 10, so white.
                int d = Math.Min(Math.Min(x, 31 - x), Math.Min(y, 31 - y));
                byte v = d < 6 ? (byte)60 : (byte)255;
                int i = (y * 32 + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = v;
                px[i + 3] = 255;
            }
        tex.MarkChanged();
        // The slice border of 10 encloses the dark 6 px completely, so only plain white is
        // stretched and the frame keeps its thickness.
        return new Sprite(tex, new Engine.Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), new Vector4(10, 10, 10, 10), "frame");
    }
}

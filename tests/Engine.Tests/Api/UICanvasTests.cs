/*
 * Checks the canvas side of the UI: scaling to the screen, conversion between screen and local
 * points, native sizes, hit testing, nested draw order and pixel rectangles. Most tests build a
 * UITestScene, set up canvases and rectangles, call Step so that scale and layout take effect,
 * then compare with numbers worked out by hand. Screen coordinates start at the lower left, while
 * a centred rectangle's local origin is its middle, so on a 1280 x 720 screen pixel (640, 360) is
 * local (0, 0). World-space cases use WorldBoard and a camera instead, without a step.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Api;

public class UICanvasTests
{
    [Theory]
    // reference 1920 x 1080
    [InlineData(1920, 1080, 0f, 1f)]
    [InlineData(1280, 720, 0f, 0.6666667f)]
    [InlineData(2400, 1080, 0f, 1.25f)]
    [InlineData(2400, 1080, 1f, 1f)]      // wider than 16:9, matching height keeps the height's scale
    [InlineData(2400, 1080, 0.5f, 1.118034f)] // halfway in log space: sqrt(1.25 * 1)
    [InlineData(1080, 1920, 0f, 0.5625f)]
    [InlineData(1080, 1920, 1f, 1.7777778f)]
    // Expand fits the whole reference inside the screen, shrink fills the screen with it; the blend is unused.
    [InlineData(2400, 1080, 0.5f, 1f, CanvasScaler.ScreenMatchMode.Expand)]
    [InlineData(2400, 1080, 0.5f, 1.25f, CanvasScaler.ScreenMatchMode.Shrink)]
    [InlineData(1080, 1920, 1f, 0.5625f, CanvasScaler.ScreenMatchMode.Expand)]
    [InlineData(1080, 1920, 0f, 1.7777778f, CanvasScaler.ScreenMatchMode.Shrink)]
    public void Scaler_matches_width_or_height(int w, int h, float match, float expected,
        CanvasScaler.ScreenMatchMode mode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight)
    {
        var ui = new UITestScene(w, h);
        var scaler = ui.Canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.MatchMode = mode;
        scaler.MatchWidthOrHeight = match;
        ui.Step();
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        // The root is measured in canvas units, which are screen pixels divided by the scale: 1280
        // x 720 at 0.6667 gives back the 1920 x 1080 reference, while 2400 x 1080 at 1.25 gives
        // 1920 x 864.
        Assert.Equal(w / expected, ui.Root.Rect.Width, 2);
        Assert.Equal(h / expected, ui.Root.Rect.Height, 2);
    }

    [Fact]
    public void Canvas_follows_a_screen_resize_and_its_stretched_children_too()
    {
        var ui = new UITestScene(800, 600);
        var full = GameObject.CreateUI("Full", ui.Root).RectTransform!;
        // Anchors on opposite corners with a zero SizeDelta make the rectangle equal to its
        // parent's, so it shows the root's size directly.
        full.AnchorMin = Vector2.Zero;
        full.AnchorMax = Vector2.One;
        full.SizeDelta = Vector2.Zero;
        ui.Step();
        Assert.Equal(new Rect(-400, -300, 800, 600), full.Rect);
        ui.Backend.ScreenWidth = 1000;
        ui.Step();
        Assert.Equal(new Rect(-500, -300, 1000, 600), full.Rect);
        // Position is in screen pixels and marks the pivot: the middle of 1000 x 600.
        Assert.Equal(new Vector3(500, 300, 0), full.Position);
    }

    /// <summary>
    /// The local point is the distance from the screen centre divided by the scale: (740, 410) is
    /// (100, 50) away from (640, 360), which at scale 2 is (50, 25).
    /// </summary>
    [Theory]
    [InlineData(640, 360, 1f, 0, 0)]
    [InlineData(0, 0, 1f, -640, -360)]
    [InlineData(740, 410, 1f, 100, 50)]
    [InlineData(740, 410, 2f, 50, 25)]
    public void Screen_point_to_local_point_on_the_canvas(float sx, float sy, float scale, float lx, float ly)
    {
        var ui = new UITestScene(1280, 720);
        ui.Canvas.ScaleFactor = scale;
        ui.Step();
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(ui.Root, new Vector2(sx, sy), null, out var local));
        Assert.Equal(new Vector2(lx, ly), local);
    }

    [Fact]
    public void Screen_point_to_local_point_in_a_child_with_pivot_and_depth()
    {
        var ui = new UITestScene(1280, 720);
        var layer = GameObject.CreateUI("Layer", ui.Root).RectTransform!;
        layer.AnchorMin = Vector2.Zero;
        layer.AnchorMax = Vector2.One;
        layer.SizeDelta = Vector2.Zero;
        // The depth must not shift the result: without a camera the screen point is taken straight
        // along z.
        layer.AnchoredPosition3D = new Vector3(0, 0, 200);
        var box = GameObject.CreateUI("Box", layer).RectTransform!;
        box.AnchorMin = box.AnchorMax = Vector2.Zero;
        box.Pivot = Vector2.Zero;
        box.SizeDelta = new Vector2(100, 100);
        box.AnchoredPosition = new Vector2(10, 20);
        ui.Step();
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box, new Vector2(15, 30), null, out var local));
        // The box's pivot is its lower-left corner, placed at pixel (10, 20), so (15, 30) lies (5,
        // 10) from it.
        Assert.Equal(new Vector2(5, 10), local);
        // The box covers 10 to 110 across and 20 to 120 up; its far corner still counts as inside,
        // and one pixel further does not.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(110, 120)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(111, 120)));
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(null, Vector2.Zero, null, out _));
    }

    [Fact]
    public void Native_size_is_the_sprites_pixel_size_and_without_a_sprite_the_size_stays()
    {
        var ui = new UITestScene();
        var img = ui.Image("Icon", ui.Root, Vector2.Zero, new Vector2(100, 10));
        img.SetNativeSize();
        Assert.Equal(new Vector2(100, 10), img.RectTransform!.SizeDelta);

        // The sprite's rectangle is smaller than its texture, so a size taken from the texture
        // would show up as 64 x 64.
        img.Sprite = new Sprite(new Texture2D(64, 64), new Rect(0, 0, 48, 20), new Vector2(0.5f, 0.5f));
        img.SetNativeSize();
        ui.Step();

        Assert.Equal(new Vector2(48, 20), img.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(48, 20), img.RectTransform.Rect.Size);
    }

    /// <summary>
    /// NaN needs its own row because it fails every ordering comparison, so a plain clamp would let
    /// it through; it has to be stored as 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_stored_clamped(float set, float stored)
    {
        var ui = new UITestScene();
        var img = ui.Image("Bar", ui.Root, Vector2.Zero, new Vector2(100, 10));
        img.FillAmount = set;
        Assert.Equal(stored, img.FillAmount);
    }

    [Theory]
    [InlineData(RenderMode.ScreenSpaceOverlay, true)]
    [InlineData(RenderMode.ScreenSpaceCamera, true)]
    [InlineData(RenderMode.WorldSpace, false)]
    public void Screen_space_canvases_are_hit_flat_and_world_space_ones_are_not(RenderMode mode, bool hit)
    {
        var ui = new UITestScene();
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        ui.Canvas.RenderMode = mode;
        ui.Canvas.WorldCamera = cam;
        ui.Image("Img", ui.Root, Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<UIEventRecorder>();
        // The log is static and may hold entries of earlier tests. With hover recording off, the
        // press is what should leave the single entry counted below.
        UIEventRecorder.Log.Clear();
        UIEventRecorder.RecordHover = false;
        ui.PointerAt(new Vector2(640, 360), true);
        Assert.Equal(hit, UIEventRecorder.Log.Count == 1);
        var es = ui.Test.World.GetSubsystem<UiSystem>().Pointer;
        // The event carries a camera only in camera mode: an overlay canvas ignores the
        // WorldCamera set above, and the world-space one is not hit.
        Assert.Same(mode == RenderMode.ScreenSpaceCamera ? cam : null, es.PressEventCamera);
        ui.PointerAt(new Vector2(640, 360), false);
    }
    // Root "Canvas" (order 3) > Plain > A (order 7, no override) > B (order 9, override) > C (order -1) > D (order 2, override);
    // B also holds Off, a switched-off canvas with an image below it.
    [Theory]
    [InlineData("Canvas", 3, "Canvas")]
    [InlineData("A", 3, "A")]
    [InlineData("B", 9, "B")]
    [InlineData("C", 9, "C")]
    [InlineData("D", 2, "D")]
    [InlineData("Off", 9, "B")]
    public void Nested_canvases_draw_with_the_order_of_the_nearest_overriding_one(string name, int renderOrder, string nearestCanvas)
    {
        var ui = new UITestScene();
        ui.Canvas.SortingOrder = 3;
        var plain = GameObject.CreateUI("Plain", ui.Root);
        var a = ui.NewCanvas("A", 7, plain.Transform);
        var b = ui.NewCanvas("B", 9, a.Transform);
        b.OverrideSorting = true;
        var c = ui.NewCanvas("C", -1, b.Transform);
        var d = ui.NewCanvas("D", 2, c.Transform);
        d.OverrideSorting = true;
        var off = ui.NewCanvas("Off", 4, b.Transform);
        // Off's own order 4 must not show up anywhere: a disabled canvas is passed over, so its
        // image belongs to B with order 9.
        off.OverrideSorting = true;
        off.Enabled = false;
        var canvases = new[] { ui.Canvas, a, b, c, d, off };
        var subject = canvases.First(k => k.Name == name);

        var img = ui.Image("Img", subject.Transform, Vector2.Zero, new Vector2(10, 10));
        Assert.Equal(nearestCanvas, img.Canvas!.Name);
        // C traces the rule: its own -1 is ignored without an override, so the walk up stops at B
        // and gives 9. A finds no overriding canvas above it and takes the root's 3.
        if (subject.Enabled) Assert.Equal(renderOrder, subject.RenderOrder);
        else Assert.Equal(renderOrder, img.Canvas.RenderOrder);
        ui.Step();
        var drawn = RenderView.Of(ui.Test.World).PrepareUi().Where(i => i.Graphic == img).ToList();
        if (subject.Enabled)
        {
            Assert.Equal(renderOrder, Assert.Single(drawn).SortingOrder);
            Assert.Equal(nearestCanvas, drawn[0].Canvas.Name);
        }
        else Assert.Empty(drawn);
    }

    /// <summary>
    /// The root fills the screen at either scale. The nested centre lies at 640 + 100 x scale, 360
    /// + 50 x scale, and half its size is 100 x scale by 50 x scale, so the offsets cancel and its
    /// lower-left corner stays at (640, 360) while the size doubles.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0, 0, 1280, 720)]
    [InlineData(2f, false, 0, 0, 1280, 720)]
    [InlineData(1f, true, 640, 360, 200, 100)]
    [InlineData(2f, true, 640, 360, 400, 200)]
    public void Pixel_rect_is_the_canvas_on_screen(float scale, bool nested, float x, float y, float w, float h)
    {
        var ui = new UITestScene(1280, 720);
        ui.Canvas.ScaleFactor = scale;
        var canvas = ui.Canvas;
        if (nested)
        {
            canvas = ui.NewCanvas("Nested", 0, ui.Root);
            canvas.RectTransform!.SizeDelta = new Vector2(200, 100);
            canvas.RectTransform.AnchoredPosition = new Vector2(100, 50);
        }
        ui.Step();
        Assert.Equal(new Rect(x, y, w, h), canvas.PixelRect);
    }

    [Fact]
    public void Pixel_rect_is_right_in_the_first_frame_hooks_before_any_ui_pass()
    {
        var ui = new UITestScene(1280, 720);
        var scaler = ui.Canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // Half the screen in both directions, so the scale has to be 2. If Start still saw a scale
        // of 1, the nested canvas would read 200 x 100 instead of 400 x 200.
        scaler.ReferenceResolution = new Vector2(640, 360);
        var nested = ui.NewCanvas("Nested", 0, ui.Root);
        nested.RectTransform!.SizeDelta = new Vector2(200, 100);
        nested.RectTransform.AnchoredPosition = new Vector2(100, 50);
        var probe = nested.GameObject.AddComponent<UIPixelRectProbe>();
        ui.Step();
        Assert.Equal(new Rect(0, 0, 1280, 720), probe.RootAtStart);
        Assert.Equal(new Rect(640, 360, 400, 200), probe.OwnAtStart);
    }

    [Fact]
    public void Raw_image_native_size_is_the_shown_part_of_its_texture()
    {
        var ui = new UITestScene();
        var raw = ui.Add<RawImage>("Photo", ui.Root, Vector2.Zero, new Vector2(10, 10));
        var rt = raw.RectTransform!;
        rt.AnchorMin = new Vector2(0.25f, 0.5f);
        rt.AnchorMax = Vector2.One;
        raw.SetNativeSize();
        // Without a texture there is no native size, so the call leaves the rectangle as it was.
        Assert.Equal(new Vector2(10, 10), rt.SizeDelta);

        raw.Texture = new Texture2D(64, 32);
        raw.UvRect = new Rect(0.5f, 0f, 0.5f, 0.25f);
        raw.SetNativeSize();
        ui.Step();
        // The stretched anchors are drawn together into one point; otherwise the parent's size
        // would be added to SizeDelta. The shown part is half of 64 by a quarter of 32, which is
        // 32 x 8.
        Assert.Equal(rt.AnchorMin, rt.AnchorMax);
        Assert.Equal(new Vector2(32, 8), rt.Rect.Size);
    }

    // A world-space canvas 200 x 100 units at scale 0.01 (2 x 1 in the world), 10 in front of the camera.
    private static (TestWorld test, Camera cam, RectTransform board) WorldBoard()
    {
        var test = new TestWorld();
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var go = GameObject.CreateUI("Board");
        go.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        var board = go.RectTransform!;
        board.SizeDelta = new Vector2(200, 100);
        board.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        // Turned half a radian, so the board's depth varies across it and a conversion that
        // ignores perspective would miss.
        board.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        return (test, cam, board);
    }

    /// <summary>
    /// Each row goes round in a circle: a board point is projected to the screen and must come back
    /// from there. (130, 0) lies beyond the half width of 100 but still on the board's plane, so
    /// both conversions succeed and only the containment test says no.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(60f, -30f, true)]
    [InlineData(99f, 49f, true)]
    [InlineData(130f, 0f, false)]
    public void Screen_points_on_a_world_space_canvas_go_through_the_camera(float lx, float ly, bool inside)
    {
        var (_, cam, board) = WorldBoard();
        var world = board.TransformPoint(new Vector3(lx, ly, 0));
        var screen = cam.WorldToScreenPoint(world);
        var point = new Vector2(screen.X, screen.Y);

        Assert.True(RectTransformUtility.ScreenPointToWorldPointInRectangle(board, point, cam, out var hit));
        Assert.Equal(0f, Vector3.Distance(world, hit), 3);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(board, point, cam, out var local));
        // Compared more coarsely than the world point: at scale 0.01, an error of 0.001 in the
        // world is already 0.1 on the board.
        Assert.Equal(lx, local.X, 1);
        Assert.Equal(ly, local.Y, 1);
        Assert.Equal(inside, RectTransformUtility.RectangleContainsScreenPoint(board, point, cam));
    }

    [Fact]
    public void A_world_space_canvas_behind_the_camera_or_seen_edge_on_has_no_point_under_the_screen()
    {
        var (_, cam, board) = WorldBoard();
        var centre = new Vector2(640, 360);
        // Half a turn makes the camera look away from the board; the plane is then met only behind
        // it, which must not count as a hit.
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Assert.False(RectTransformUtility.ScreenPointToWorldPointInRectangle(board, centre, cam, out _));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(board, centre, cam));

        // The camera looks at the board again, so the next failure comes from the board alone:
        // turned a quarter, its plane runs parallel to the ray through the screen centre.
        cam.Transform.Rotation = Quaternion.Identity;
        board.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.False(RectTransformUtility.ScreenPointToWorldPointInRectangle(board, centre, cam, out _));
    }

    // The canvas scale is (s, s, 1): under it a tilted rectangle's plane is sheared, not just turned.
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void On_a_screen_space_canvas_the_world_point_lies_on_a_tilted_rectangle_straight_under_the_pixel(float scale)
    {
        var ui = new UITestScene(1280, 720);
        ui.Canvas.ScaleFactor = scale;
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        var card = ui.Image("Card", ui.Root, Vector2.Zero, new Vector2(400, 100)).RectTransform!;
        card.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3); // 60 degrees: x shrinks to half
        ui.Step();

        // A camera changes nothing for a screen-space rectangle.
        foreach (var c in new[] { null, cam })
        {
            // The pixel is 50 right of and 20 above the card's centre. The tilt halves x, so at
            // scale 1 that is (100, 20) on the card; at scale 2 it is 25 / 0.5 = 50 and 10.
            Assert.True(RectTransformUtility.ScreenPointToWorldPointInRectangle(card, new Vector2(690, 380), c, out var world));
            Assert.Equal(690f, world.X, 3);
            Assert.Equal(380f, world.Y, 3);
            var local = card.InverseTransformPoint(world);
            // A local z of zero shows that the point is on the card's plane and not merely at the
            // right pixel.
            Assert.Equal(0f, local.Z, 3);
            Assert.Equal(new Vector2(100 / scale, 20 / scale), new Vector2(MathF.Round(local.X, 3), MathF.Round(local.Y, 3)));
        }
    }
}

/// <summary>Notes its canvas's and the root canvas's pixel rectangles in Start.</summary>
public sealed class UIPixelRectProbe : Behaviour
{
    public Rect RootAtStart { get; private set; }
    public Rect OwnAtStart { get; private set; }

    /// <summary>
    /// Has to sit on the canvas's own object. The values are stored, so a test can see after the
    /// step what was readable when Start ran.
    /// </summary>
    protected internal override void Start()
    {
        var canvas = GetComponent<Canvas>()!;
        OwnAtStart = canvas.PixelRect;
        RootAtStart = canvas.RootCanvas.PixelRect;
    }
}

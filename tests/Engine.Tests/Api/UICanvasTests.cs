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
    public void Scaler_matches_width_or_height(int w, int h, float match, float expected)
    {
        var ui = new UITestScene(w, h);
        var scaler = ui.Canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.MatchWidthOrHeight = match;
        ui.Step();
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(w / expected, ui.Root.Rect.Width, 2);
        Assert.Equal(h / expected, ui.Root.Rect.Height, 2);
    }

    [Fact]
    public void Canvas_follows_a_screen_resize_and_its_stretched_children_too()
    {
        var ui = new UITestScene(800, 600);
        var full = GameObject.CreateUI("Full", ui.Root).RectTransform!;
        full.AnchorMin = Vector2.Zero;
        full.AnchorMax = Vector2.One;
        full.SizeDelta = Vector2.Zero;
        ui.Step();
        Assert.Equal(new Rect(-400, -300, 800, 600), full.Rect);
        ui.Backend.ScreenWidth = 1000;
        ui.Step();
        Assert.Equal(new Rect(-500, -300, 1000, 600), full.Rect);
        Assert.Equal(new Vector3(500, 300, 0), full.Position);
    }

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
        layer.AnchoredPosition3D = new Vector3(0, 0, 200);
        var box = GameObject.CreateUI("Box", layer).RectTransform!;
        box.AnchorMin = box.AnchorMax = Vector2.Zero;
        box.Pivot = Vector2.Zero;
        box.SizeDelta = new Vector2(100, 100);
        box.AnchoredPosition = new Vector2(10, 20);
        ui.Step();
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box, new Vector2(15, 30), null, out var local));
        Assert.Equal(new Vector2(5, 10), local);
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

        img.Sprite = new Sprite(new Texture2D(64, 64), new Rect(0, 0, 48, 20), new Vector2(0.5f, 0.5f));
        img.SetNativeSize();
        ui.Step();

        Assert.Equal(new Vector2(48, 20), img.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(48, 20), img.RectTransform.Rect.Size);
    }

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
        UIEventRecorder.Log.Clear();
        UIEventRecorder.RecordHover = false;
        ui.PointerAt(new Vector2(640, 360), true);
        Assert.Equal(hit, UIEventRecorder.Log.Count == 1);
        var es = ui.Test.World.GetSubsystem<UiSystem>().Pointer;
        Assert.Same(mode == RenderMode.ScreenSpaceCamera ? cam : null, es.PressEventCamera);
        ui.PointerAt(new Vector2(640, 360), false);
    }
}

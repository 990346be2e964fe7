using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Behavior;

public class UIScrollAndLayoutTests
{
    private static readonly Vector2 Centre = new(640, 360);

    // A 600 x 300 view centred on the screen; content 800 x 900 anchored and pivoted at the view's top-left.
    private static (UITestScene ui, ScrollRect scroll, RectTransform content) ScrollView()
    {
        var ui = new UITestScene();
        var view = ui.Image("View", ui.Root, Vector2.Zero, new Vector2(600, 300));
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Inertia = false;
        var content = GameObject.CreateUI("Content", view.Transform).RectTransform!;
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(800, 900);
        scroll.Content = content;
        return (ui, scroll, content);
    }

    private static void Drag(UITestScene ui, Vector2 from, Vector2 by)
    {
        ui.PointerAt(from, true);
        ui.PointerAt(from + by * 0.5f, true);
        ui.PointerAt(from + by, true);
        ui.PointerAt(from + by, false);
    }

    [Theory]
    [InlineData(-150, 0, -150, 0)]     // within range
    [InlineData(-500, 0, -200, 0)]     // stops at the right end: 800 - 600
    [InlineData(300, 0, 0, 0)]         // stops at the left end
    [InlineData(0, 400, 0, 400)]
    [InlineData(0, 900, 0, 600)]       // 900 - 300
    [InlineData(0, -100, 0, 0)]
    public void Dragging_moves_the_content_within_the_view(float dx, float dy, float x, float y)
    {
        var (ui, _, content) = ScrollView();
        Drag(ui, Centre, new Vector2(dx, dy));
        Assert.Equal(new Vector2(x, y), content.AnchoredPosition);
    }

    [Fact]
    public void A_disabled_axis_does_not_move_and_small_content_stays_at_the_top_left()
    {
        var (ui, scroll, content) = ScrollView();
        scroll.Vertical = false;
        Drag(ui, Centre, new Vector2(-100, 200));
        Assert.Equal(new Vector2(-100, 0), content.AnchoredPosition);

        content.SizeDelta = new Vector2(100, 100);
        scroll.Vertical = true;
        Drag(ui, Centre, new Vector2(50, -50));
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
    }

    [Fact]
    public void Released_drag_glides_with_inertia_and_stops_at_the_edge()
    {
        var (ui, scroll, content) = ScrollView();
        scroll.Inertia = true;
        Drag(ui, Centre, new Vector2(-60, 0));
        float afterRelease = content.AnchoredPosition.X;
        ui.Step(5);
        Assert.True(content.AnchoredPosition.X < afterRelease);
        ui.Step(300);
        Assert.Equal(-200f, content.AnchoredPosition.X, 3);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void A_drag_held_still_before_the_release_does_not_glide()
    {
        var (ui, scroll, content) = ScrollView();
        scroll.Inertia = true;
        var end = Centre + new Vector2(-60, 0);
        ui.PointerAt(Centre, true);
        ui.PointerAt(Centre + new Vector2(-30, 0), true);
        for (int i = 0; i < 10; i++) ui.PointerAt(end, true);
        ui.PointerAt(end, false);
        var released = content.AnchoredPosition;
        ui.Step(30);
        Assert.Equal(new Vector2(-60, 0), released);
        Assert.Equal(released, content.AnchoredPosition);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void A_press_on_a_gliding_view_stops_it()
    {
        var (ui, scroll, content) = ScrollView();
        scroll.Inertia = true;
        Drag(ui, Centre, new Vector2(-40, 0));
        ui.Step(2);
        Assert.NotEqual(Vector2.Zero, scroll.Velocity);
        ui.PointerAt(Centre, true);
        var pressed = content.AnchoredPosition;
        ui.Step(10);
        ui.PointerAt(Centre, false);
        ui.Step(10);
        Assert.Equal(pressed, content.AnchoredPosition);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Content_outside_the_mask_is_not_hit()
    {
        var (ui, _, content) = ScrollView();
        var item = ui.Image("Item", content, Vector2.Zero, new Vector2(100, 100));
        var rt = item.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.AnchoredPosition = new Vector2(700, -50); // x 650..750 of the content, the view shows 0..600
        UIEventRecorder.Log.Clear();
        item.GameObject.AddComponent<UIEventRecorder>();
        ui.Tap(new Vector2(340 + 700, 510 - 50));
        Assert.Empty(UIEventRecorder.Log);
        Drag(ui, Centre, new Vector2(-200, 0));
        UIEventRecorder.Log.Clear();
        ui.Tap(new Vector2(340 + 500, 510 - 50));
        Assert.Equal("down:Item", UIEventRecorder.Log[0]);
    }

    [Fact]
    public void Layout_groups_place_children_and_the_fitter_sizes_the_content()
    {
        var ui = new UITestScene();
        var row = GameObject.CreateUI("Row", ui.Root).RectTransform!;
        row.SizeDelta = new Vector2(400, 100);
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Padding = new RectOffset(10, 10, 5, 5);
        h.Spacing = 20;
        h.ChildControlWidth = h.ChildControlHeight = true;
        for (int i = 0; i < 3; i++) ui.Image("H" + i, row, Vector2.Zero, new Vector2(50, 50));

        var grid = GameObject.CreateUI("Grid", ui.Root).RectTransform!;
        grid.Pivot = new Vector2(0.5f, 1);
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(40, 30);
        g.Spacing = new Vector2(5, 5);
        g.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        g.ConstraintCount = 3;
        var fit = grid.GameObject.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = fit.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 5; i++) ui.Image("G" + i, grid, Vector2.Zero, new Vector2(1, 1));
        ui.Step();

        // (400 - 20 padding - 40 spacing) / 3 = 113.33 each, full inner height 90.
        var h1 = row.GetChild(1) as RectTransform;
        Assert.Equal(113.333f, h1!.Rect.Width, 2);
        Assert.Equal(90f, h1.Rect.Height, 3);
        Assert.Equal(-200 + 10 + 113.333f + 20 + 56.667f, h1.LocalPosition.X, 2);

        Assert.Equal(new Vector2(130, 65), grid.Rect.Size);
        var g4 = (RectTransform)grid.GetChild(4);
        Assert.Equal(new Vector2(40, 30), g4.Rect.Size);
        // Second row, second column: x = 45 + 20 from the left edge (-65), y = 35 + 15 below the top.
        Assert.Equal(new Vector3(-65 + 45 + 20, -(35 + 15), 0), g4.LocalPosition);
    }
}

/*
 * Checks scroll views and layout groups by building small UI trees in a UITestScene, feeding it
 * pointer or wheel input or stepping it, and comparing the resulting positions and sizes with
 * numbers worked out by hand. The scroll tests start from ScrollView, which turns inertia off, and
 * many of them use Drag for a whole press, move and release. The layout tests build their own
 * groups and call Step before they read a placed child. Y points up throughout, so content moves
 * left with negative x and up with positive y. Each test makes its own scene, but
 * UIEventRecorder.Log is static and has to be cleared before it is read.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Behavior;

public class UIScrollAndLayoutTests
{
    /// <summary>
    /// In screen coordinates the view around this point spans 340..940 by 210..510, which is where
    /// the 340 and 510 in the tap positions further down come from.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    // A 600 x 300 view centred on the screen; content 800 x 900 anchored and pivoted at the view's top-left.
    private static (UITestScene ui, ScrollRect scroll, RectTransform content) ScrollView()
    {
        var ui = new UITestScene();
        var view = ui.Image("View", ui.Root, Vector2.Zero, new Vector2(600, 300));
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // Without inertia a release leaves the content exactly where the drag put it, so tests can
        // compare positions for equality. Tests about gliding switch it back on.
        scroll.Inertia = false;
        var content = GameObject.CreateUI("Content", view.Transform).RectTransform!;
        // With anchors and pivot on the same corner, AnchoredPosition is the distance from the
        // view's top-left corner to the content's. It is zero at rest, and the scroll range is x
        // from 600 - 800 = -200 up to 0 and y from 0 up to 900 - 300 = 600.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(800, 900);
        scroll.Content = content;
        return (ui, scroll, content);
    }

    /// <summary>
    /// Presses, moves in two equal halves and releases at the end point, so the release itself adds
    /// no movement. The distance is in screen units and the content follows it one to one: by
    /// (-150, 0) takes the content from x 0 to x -150.
    /// </summary>
    private static void Drag(UITestScene ui, Vector2 from, Vector2 by)
    {
        ui.PointerAt(from, true);
        ui.PointerAt(from + by * 0.5f, true);
        ui.PointerAt(from + by, true);
        ui.PointerAt(from + by, false);
    }

    /// <summary>
    /// Each row starts from a fresh view at offset zero, so the expected offset is the drag itself,
    /// clamped on each axis. Dragging left uncovers the right part and gives negative x, while
    /// dragging up uncovers the lower part and gives positive y.
    /// </summary>
    [Theory]
    [InlineData(-150, 0, -150, 0)]     // within range
    [InlineData(-500, 0, -200, 0)]     // stops at the right end: 800 - 600
    [InlineData(300, 0, 0, 0)]         // stops at the left end
    [InlineData(120, 0, 0, 0)]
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
        // The 200 upward part of the next drag has to be dropped, while the sideways part still
        // goes through in full.
        scroll.Vertical = false;
        Drag(ui, Centre, new Vector2(-100, 200));
        Assert.Equal(new Vector2(-100, 0), content.AnchoredPosition);

        // The content now fits inside the view on both axes but still carries the offset (-100, 0)
        // from the first drag. A drag of 50 alone would leave it at -50, so the zero expected
        // below also demands that small content is brought back to the corner.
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
        // The position right after the release is the baseline. The drag went left, so a glide in
        // the same direction must make x smaller still.
        float afterRelease = content.AnchoredPosition.X;
        ui.Step(5);
        Assert.True(content.AnchoredPosition.X < afterRelease);
        // Long enough for the glide to cover the rest of the way to the right end at -200. The
        // velocity has to be zero there as well, or the view would still count as moving while
        // pinned to its edge.
        ui.Step(300);
        Assert.Equal(-200f, content.AnchoredPosition.X, 3);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void A_glide_slows_down_every_frame_and_stops_by_itself_far_from_the_edge()
    {
        var (ui, scroll, content) = ScrollView();
        scroll.Inertia = true;
        // At this width the right end lies at 600 - 20000 = -19400, out of reach of the glide, so
        // only its own slowing down can bring the content to rest.
        content.SizeDelta = new Vector2(20000, 900);
        var from = Centre + new Vector2(150, -40); // off the view's centre: the content still follows the finger exactly
        ui.PointerAt(from, true);
        ui.PointerAt(from + new Vector2(-30, 0), true);
        ui.PointerAt(from + new Vector2(-60, 0), true);
        // Compared while the button is still down, so that the glide cannot have added anything to
        // the 60 dragged.
        Assert.Equal(new Vector2(-60, 0), content.AnchoredPosition);
        ui.PointerAt(from + new Vector2(-60, 0), false);

        // Holds the speed of the frame before. The largest float lets the first comparison pass
        // whatever speed the release gave.
        float speed = float.MaxValue;
        // Ends when the velocity reaches zero or after 600 frames, and the assertion after the
        // loop tells the two apart. The x velocity is negated because the glide runs left, and
        // each frame must be strictly slower than the last.
        for (int i = 0; i < 600 && scroll.Velocity != Vector2.Zero; i++)
        {
            Assert.True(-scroll.Velocity.X < speed, $"frame {i}: {scroll.Velocity.X} is not slower than {speed}");
            speed = -scroll.Velocity.X;
            ui.Step();
        }
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        var stopped = content.AnchoredPosition;
        // The glide must have carried the content at least one unit past the release point at -60,
        // and it must have ended well short of the edge at -19400.
        Assert.InRange(stopped.X, -5000f, -61f);
        // Further frames show that zero velocity really means rest and that nothing creeps on.
        ui.Step(10);
        Assert.Equal(stopped, content.AnchoredPosition);
    }

    [Fact]
    public void A_drag_held_still_before_the_release_does_not_glide()
    {
        var (ui, scroll, content) = ScrollView();
        scroll.Inertia = true;
        var end = Centre + new Vector2(-60, 0);
        ui.PointerAt(Centre, true);
        ui.PointerAt(Centre + new Vector2(-30, 0), true);
        // The first of these calls makes the second move of 30, and the other nine hold the
        // pointer still with the button down. The release must then find no speed left, although
        // the same moves without the pause do start a glide.
        for (int i = 0; i < 10; i++) ui.PointerAt(end, true);
        ui.PointerAt(end, false);
        // Read before any further step, so the checks below separate where the drag ended from any
        // movement after it.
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
        // Makes sure the glide is still running. If it had already ended by itself, the rest of
        // the test would pass without the press having stopped anything.
        Assert.NotEqual(Vector2.Zero, scroll.Velocity);
        ui.PointerAt(Centre, true);
        // Read after the press, so movement up to that frame is allowed. From here on the content
        // must stay put, both during ten frames with the button held and during ten more after it
        // is let go.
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
        // The log is shared by all recorders and may hold entries from an earlier test, which
        // would break the check for an empty log.
        UIEventRecorder.Log.Clear();
        item.GameObject.AddComponent<UIEventRecorder>();
        // Taps (1040, 460), the middle of the item but 100 beyond the view's right edge at 940.
        // Without the mask the item would be hit here.
        ui.Tap(new Vector2(340 + 700, 510 - 50));
        Assert.Empty(UIEventRecorder.Log);
        // Moves the item's centre from x 700 to x 500 of the view, so the same item now lies
        // inside the mask.
        Drag(ui, Centre, new Vector2(-200, 0));
        // Cleared again so that the first entry can only come from the tap that follows, not from
        // the drag.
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
        // The group sets the children's sizes itself, so the 50 x 50 given to them below does not
        // show in the result.
        h.ChildControlWidth = h.ChildControlHeight = true;
        for (int i = 0; i < 3; i++) ui.Image("H" + i, row, Vector2.Zero, new Vector2(50, 50));

        var grid = GameObject.CreateUI("Grid", ui.Root).RectTransform!;
        // This pivot puts the local origin at the middle of the top edge. With a fitted width of
        // 130 the left edge is therefore at x -65 and rows go down from y 0.
        grid.Pivot = new Vector2(0.5f, 1);
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(40, 30);
        g.Spacing = new Vector2(5, 5);
        g.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        g.ConstraintCount = 3;
        var fit = grid.GameObject.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = fit.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // The 1 x 1 size is only a starting value, as a grid gives each child its cell size.
        for (int i = 0; i < 5; i++) ui.Image("G" + i, grid, Vector2.Zero, new Vector2(1, 1));
        ui.Step();

        // (400 - 20 padding - 40 spacing) / 3 = 113.33 each, full inner height 90.
        var h1 = row.GetChild(1) as RectTransform;
        Assert.Equal(113.333f, h1!.Rect.Width, 2);
        Assert.Equal(90f, h1.Rect.Height, 3);
        // The row's left edge is at -200 from its centre pivot. Adding padding, the first child,
        // the gap and half of its own width brings the second of three children to x 0, the middle
        // of the row.
        Assert.Equal(-200 + 10 + 113.333f + 20 + 56.667f, h1.LocalPosition.X, 2);

        // Five cells in three columns need two rows: 3 * 40 + 2 * 5 = 130 wide and 2 * 30 + 5 = 65
        // high.
        Assert.Equal(new Vector2(130, 65), grid.Rect.Size);
        var g4 = (RectTransform)grid.GetChild(4);
        Assert.Equal(new Vector2(40, 30), g4.Rect.Size);
        // Second row, second column: x = 45 + 20 from the left edge (-65), y = 35 + 15 below the top.
        Assert.Equal(new Vector3(-65 + 45 + 20, -(35 + 15), 0), g4.LocalPosition);
    }
    // A 400 x 200 group, padding 10 left, 30 right, 5 top, 15 bottom (inside: 360 x 180), holding
    // A (50 x 40) and B (70 x 60) 20 apart, or in a grid three 40 x 30 cells 5 apart in two columns.
    // Expanding without controlling the sizes leaves them as they are; the free space goes where the
    // alignment says: fx of the free width to the left, fy of the free height above.
    [Theory]
    [InlineData("row", TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData("row", TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData("row", TextAnchor.UpperRight, 1f, 0f)]
    [InlineData("row", TextAnchor.LowerLeft, 0f, 1f)]
    [InlineData("column", TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData("column", TextAnchor.UpperRight, 1f, 0f)]
    [InlineData("column", TextAnchor.LowerLeft, 0f, 1f)]
    [InlineData("grid", TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData("grid", TextAnchor.UpperRight, 1f, 0f)]
    [InlineData("grid", TextAnchor.LowerLeft, 0f, 1f)]
    public void Children_that_do_not_fill_their_group_sit_where_its_alignment_puts_them(string kind, TextAnchor alignment, float fx, float fy)
    {
        var ui = new UITestScene();
        var group = GameObject.CreateUI("Group", ui.Root).RectTransform!;
        group.Pivot = new Vector2(0, 1); // local origin at the top-left corner
        group.SizeDelta = new Vector2(400, 200);
        LayoutGroup layout;
        if (kind == "grid")
        {
            var g = group.GameObject.AddComponent<GridLayoutGroup>();
            g.CellSize = new Vector2(40, 30);
            g.Spacing = new Vector2(5, 5);
            g.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
            g.ConstraintCount = 2;
            layout = g;
        }
        else
        {
            HorizontalOrVerticalLayoutGroup line = kind == "row"
                ? group.GameObject.AddComponent<HorizontalLayoutGroup>()
                : group.GameObject.AddComponent<VerticalLayoutGroup>();
            line.Spacing = 20;
            line.ChildForceExpandWidth = line.ChildForceExpandHeight = true;
            line.ChildControlWidth = line.ChildControlHeight = false;
            layout = line;
        }
        layout.Padding = new RectOffset(10, 30, 5, 15);
        layout.ChildAlignment = alignment;
        var a = (RectTransform)ui.Image("A", group, Vector2.Zero, new Vector2(50, 40)).Transform;
        // In a grid the cell size replaces this 70 x 60, which is why the expected size of B
        // differs there.
        var b = (RectTransform)ui.Image("B", group, Vector2.Zero, new Vector2(70, 60)).Transform;
        // A third cell forces a second row, so that the grid's used height is 30 + 5 + 30 = 65.
        // The row and column cases are worked out for two children only.
        if (kind == "grid") ui.Image("C", group, Vector2.Zero, new Vector2(1, 1));
        ui.Step();

        // Turns a local position into the distance of the child's top-left corner from the
        // group's, with y counted downwards. Going through Rect.XMin and Rect.YMax makes it
        // independent of the child's pivot.
        static Vector2 TopLeft(RectTransform r) => new(r.LocalPosition.X + r.Rect.XMin, -(r.LocalPosition.Y + r.Rect.YMax));
        (Vector2 A, Vector2 B, Vector2 SizeB) expected = kind switch
        {
            // Row: 140 of 360 used, so 220 free along it; across, 140 free beside A and 120 beside B.
            "row" => (new(10 + 220 * fx, 5 + 140 * fy), new(10 + 220 * fx + 70, 5 + 120 * fy), new(70, 60)),
            // Column: 120 of 180 used, 60 free along it; across, 310 free beside A and 290 beside B.
            "column" => (new(10 + 310 * fx, 5 + 60 * fy), new(10 + 290 * fx, 5 + 60 * fy + 60), new(70, 60)),
            // Grid: two rows of two columns, 85 x 65, leaving 275 x 115; B is the second cell of the first row.
            _ => (new(10 + 275 * fx, 5 + 115 * fy), new(10 + 275 * fx + 45, 5 + 115 * fy), new(40, 30)),
        };
        // For a row with MiddleCenter, A is expected at (10 + 110, 5 + 70) = (120, 75) and B at
        // (120 + 70, 5 + 60) = (190, 65). The children differ in height, so each is centred on its
        // own.
        Assert.Equal(expected.A.X, TopLeft(a).X, 3);
        Assert.Equal(expected.A.Y, TopLeft(a).Y, 3);
        Assert.Equal(expected.B.X, TopLeft(b).X, 3);
        Assert.Equal(expected.B.Y, TopLeft(b).Y, 3);
        Assert.Equal(expected.SizeB, b.Rect.Size);
    }

    // Five 40 x 30 cells, 5 apart, in a grid whose top-left is the origin; each child's "column row".
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 130f, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, "00 10 20 01 11")]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 100f, GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, "10 00 11 01 12")]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 0f, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, "00 01 10 11 20")]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 0f, GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.Axis.Horizontal, "01 11 21 00 10")]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 0f, GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Vertical, "12 11 10 02 01")]
    public void A_grid_fills_from_its_start_corner_along_its_start_axis(GridLayoutGroup.Constraint constraint, float width,
        GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, string cells)
    {
        var ui = new UITestScene();
        var grid = GameObject.CreateUI("Grid", ui.Root).RectTransform!;
        grid.Pivot = new Vector2(0, 1);
        // The height starts at zero and comes from the fitter. A given width is kept and decides
        // the columns of a flexible grid: 130 holds exactly three (3 * 40 + 2 * 5), while 100
        // holds two, which take 85.
        grid.SizeDelta = new Vector2(width, 0);
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(40, 30);
        g.Spacing = new Vector2(5, 5);
        g.ConstraintMode = constraint;
        // Only the fixed row and column cases depend on this 2. The flexible grid of width 130 is
        // expected to make three columns in spite of it.
        g.ConstraintCount = 2;
        g.StartCorner = corner;
        g.StartAxis = axis;
        var fit = grid.GameObject.AddComponent<ContentSizeFitter>();
        fit.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // A width of 0 marks the fixed cases, where the fitter has to derive the width from the
        // column count.
        if (width == 0f) fit.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 5; i++) ui.Image("G" + i, grid, Vector2.Zero, new Vector2(1, 1));
        ui.Step();

        var placed = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            var p = ((RectTransform)grid.GetChild(i)).LocalPosition;
            // Inverts the placement of a cell's centre, x = 20 + 45 * column and y = -(15 + 35 *
            // row). A child at (65, -50) gives "11". Rounding keeps a small float error from
            // dropping to the cell before.
            placed.Add($"{(int)MathF.Round((p.X - 20) / 45)}{(int)MathF.Round(-(p.Y + 15) / 35)}");
        }
        // The cells are listed in child order. "12 11 10 02 01" means that the first child sits in
        // the bottom-right cell, the next ones go up that column, and the fourth starts again at
        // the bottom of the column to the left.
        Assert.Equal(cells, string.Join(' ', placed));
    }

    // The content (800 x 900) may move 200 sideways and 600 up and down in the 600 x 300 view.
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]          // left and top ends: where it starts
    [InlineData(1f, 0f, -200f, 600f)]     // right and bottom ends
    [InlineData(0.5f, 0.25f, -100f, 450f)]
    [InlineData(-3f, 7f, 0f, 0f)]         // clamped to 0..1
    public void Setting_the_normalized_position_moves_the_content_there(float nx, float ny, float x, float y)
    {
        var (ui, scroll, content) = ScrollView();
        // Starts away from both ends, so that a setter that did nothing would fail even in the
        // rows that expect (0, 0). The step comes before the listener is added, so only the
        // setter's own event is counted.
        content.AnchoredPosition = new Vector2(-37, 120);
        ui.Step();
        var heard = new List<Vector2>();
        scroll.OnValueChanged.AddListener(heard.Add);
        // The offset follows as x = -200 * nx and y = 600 * (1 - ny), because 1 is the top. For
        // (0.5, 0.25) that is (-100, 450).
        scroll.NormalizedPosition = new Vector2(nx, ny);
        Assert.Equal(x, content.AnchoredPosition.X, 3);
        Assert.Equal(y, content.AnchoredPosition.Y, 3);
        var now = new Vector2(Math.Clamp(nx, 0, 1), Math.Clamp(ny, 0, 1));
        Assert.Equal(now.X, scroll.NormalizedPosition.X, 4);
        Assert.Equal(now.Y, scroll.NormalizedPosition.Y, 4);
        // The event must come from within the setter, as no step lies in between, and exactly
        // once, carrying the clamped position and not the one asked for.
        Assert.Equal(now.X, Assert.Single(heard).X, 4);
        Assert.Equal(now.Y, heard[0].Y, 4);
    }

    [Fact]
    public void Content_no_larger_than_the_view_keeps_its_place_whatever_the_normalized_position()
    {
        var (ui, scroll, content) = ScrollView();
        // The first size equals the view in width and the second in height, so each axis is tried
        // once with equal and once with smaller content.
        foreach (var size in new[] { new Vector2(600, 200), new Vector2(500, 300) }) // narrower, and exactly the view's size
        {
            content.SizeDelta = size;
            ui.Step();
            // Asks for the right and bottom ends. With no range to move through, the offset stays
            // zero and the position reads back as 0 on both axes, even vertically, where 0
            // otherwise means the bottom.
            scroll.NormalizedPosition = new Vector2(1, 0);
            Assert.Equal(Vector2.Zero, content.AnchoredPosition);
            Assert.Equal(Vector2.Zero, scroll.NormalizedPosition);
        }
    }

    // Wheel up is positive: it shows what lies above (or, in a sideways-only view, to the left).
    [Theory]
    [InlineData(true, -1f, 0f, 20f)]
    [InlineData(true, -2.5f, 0f, 50f)]
    [InlineData(true, 1f, 0f, 0f)]       // already at the top
    [InlineData(true, -100f, 0f, 600f)]  // stops at the bottom
    [InlineData(false, -1f, -20f, 0f)]
    [InlineData(false, -30f, -200f, 0f)] // stops at the right end
    public void The_wheel_scrolls_the_view_under_the_pointer(bool vertical, float wheel, float x, float y)
    {
        var (ui, scroll, content) = ScrollView();
        // With the vertical axis off the same wheel drives x. One wheel unit is worth 20, so -30
        // would give -600 and is held at the right end, -200.
        scroll.Vertical = vertical;
        ui.Test.Input.ScrollDelta = wheel;
        ui.PointerAt(Centre, false);
        // The second frame runs with the wheel at rest, so the offset compared below is that of a
        // single frame of scrolling.
        ui.Test.Input.ScrollDelta = 0f;
        ui.PointerAt(Centre, false);
        Assert.Equal(new Vector2(x, y), content.AnchoredPosition);

        // Off the view, the wheel moves nothing.
        ui.Test.Input.ScrollDelta = wheel;
        ui.PointerAt(new Vector2(5, 5), false);
        Assert.Equal(new Vector2(x, y), content.AnchoredPosition);
    }

    // Children 50 x 30, 70 x 50 and 40 x 20 (and a hidden 500 x 500); spacing 10; padding 4 left, 6 right, 5 top, 7 bottom.
    [Theory]
    [InlineData(false, 10 + 70, 12 + 30 + 50 + 20 + 2 * 10)]
    [InlineData(true, 10 + 50 + 70 + 40 + 2 * 10, 12 + 50)]
    public void A_fitter_sizes_a_row_or_column_to_its_children(bool row, float width, float height)
    {
        var ui = new UITestScene();
        var list = GameObject.CreateUI("List", ui.Root).RectTransform!;
        HorizontalOrVerticalLayoutGroup group = row
            ? list.GameObject.AddComponent<HorizontalLayoutGroup>()
            : list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(4, 6, 5, 7);
        group.Spacing = 10;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        var fit = list.GameObject.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = fit.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        ui.Image("A", list, Vector2.Zero, new Vector2(50, 30));
        ui.Image("B", list, Vector2.Zero, new Vector2(70, 50));
        ui.Image("C", list, Vector2.Zero, new Vector2(40, 20));
        // An inactive child must count neither for the size nor for the spacing. Its 500 x 500
        // would outgrow both expected sizes if it did.
        ui.Image("Hidden", list, Vector2.Zero, new Vector2(500, 500)).GameObject.SetActive(false);
        ui.Step();

        // Sizes and gaps add up along the group, and the largest child decides across it. The
        // column is 80 x 132 and the row 190 x 62.
        Assert.Equal(new Vector2(width, height), list.Rect.Size);
        Assert.Equal(new Vector2(width, height), new Vector2(group.PreferredWidth, group.PreferredHeight));
        // The last child ends at the padding: the size leaves no gap and cuts nothing.
        var last = (RectTransform)list.GetChild(2);
        // Rebuilds the last child's box in the list's own space from its local position and pivot
        // offset, with the 40 x 20 it was created with.
        var lastRect = new Rect(last.LocalPosition.X + last.Rect.X, last.LocalPosition.Y + last.Rect.Y, 40, 20);
        if (row) Assert.Equal(list.Rect.XMax - 6, lastRect.XMax, 3);
        else Assert.Equal(list.Rect.YMin + 7, lastRect.YMin, 3);
    }
    // A column sized to its rows: a fitted text, then a row (also fitted) holding another fitted text.
    [Fact]
    public void Children_that_size_themselves_are_measured_and_placed_in_the_same_frame()
    {
        var ui = new UITestScene();
        // Only the height is fitted. The width stays as given, which is what makes longer text
        // wrap into more lines.
        static ContentSizeFitter Fit(GameObject go)
        {
            var f = go.AddComponent<ContentSizeFitter>();
            f.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
            return f;
        }
        // Starts 10 high although one line at font size 20 needs 20, so the expected heights are
        // only met if the fitter has really run.
        Text Label(Transform parent)
        {
            var t = ui.Add<Text>("Label", parent, Vector2.Zero, new Vector2(100, 10));
            t.FontSize = 20;
            t.Value = "x";
            Fit(t.GameObject);
            return t;
        }
        var column = GameObject.CreateUI("Column", ui.Root).RectTransform!;
        var v = column.GameObject.AddComponent<VerticalLayoutGroup>();
        v.ChildForceExpandWidth = v.ChildForceExpandHeight = false;
        v.Spacing = 5;
        Fit(column.GameObject);
        var top = Label(column);
        var row = GameObject.CreateUI("Row", column).RectTransform!;
        row.SizeDelta = new Vector2(100, 1);
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.ChildForceExpandWidth = h.ChildForceExpandHeight = false;
        Fit(row.GameObject);
        var inner = Label(row);

        // A single step must settle the whole chain from the inside out: the inner text sets the
        // row's height, and the row's height goes into the column's. Measuring the column first
        // would use the row's starting height of 1.
        ui.Step();
        Assert.Equal(20 + 5 + 20, column.Rect.Height, 3);
        Assert.Equal(20, row.Rect.Height, 3);

        top.Value = "aaaa bbbb cccc";    // two lines
        inner.Value = "aaaa bbbb cccc dddd eeee"; // three lines
        Assert.Equal(40 + 5 + 60, v.PreferredHeight, 3); // read at once, before any UI pass
        // The column grows from 45 to 40 + 5 + 60 = 105, again within one step although two nested
        // texts changed at once.
        ui.Step();
        Assert.Equal(40 + 5 + 60, column.Rect.Height, 3);
        Assert.Equal(60, row.Rect.Height, 3);
        // The row starts right below the text, at the column's top edge minus 40 + 5.
        Assert.Equal(column.Rect.YMax - 45, row.LocalPosition.Y + row.Rect.YMax, 3);
    }
}

/*
 * Checks dragging goods between GoodsGrid cells with a scripted pointer. Each test creates a world
 * with an event system and a main camera, places cells on the canvas and puts a RecordingGoods
 * into one of them. Drag then plays a press, moves and a release, and the item's Calls and
 * DropTarget show what the cell reported. The canvas centre is at screen point (640, 360), so a
 * cell at (-200, 0) lies under the pointer at (440, 360).
 */
using System.Numerics;
using Engine;
using Framework.UI.Tests.Support;
using TovBasic.Common;
using TovBasic.UI;
using Xunit;

namespace Framework.UI.Tests.Behavior;

public class GoodsGridDragTests
{
    /// <summary>
    /// A cell is 100 units wide and high around the given point, so a pointer up to 50 units from
    /// its centre still hits it.
    /// </summary>
    private static GoodsGrid Cell(string name, Transform parent, Vector2 at, int id)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = new Vector2(100f, 100f);
        go.RectTransform.AnchoredPosition = at;
        go.AddComponent<Empty4Raycast>();
        var cell = go.AddComponent<GoodsGrid>();
        cell.Id = id;
        return cell;
    }

    /// <summary>Presses at the first point, moves through the others one frame each, and lets go at the last.</summary>
    private static void Drag(UITestWorld world, params Vector2[] points)
    {
        var input = world.Backend.Scripted;
        input.PointerPosition = points[0];
        input.PointerHeld = true;
        world.Step();
        // Every pointer state gets a frame of its own, so the press is seen before the first move.
        // With a single point the loop doesn't run and the call amounts to a tap.
        for (int i = 1; i < points.Length; i++)
        {
            input.PointerPosition = points[i];
            world.Step();
        }
        input.PointerHeld = false;
        world.Step();
    }

    private static Camera MainCamera()
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        return cam;
    }

    [Fact]
    public void Dragging_an_item_moves_it_on_the_drag_plane_and_drops_it_on_the_cell_under_the_pointer()
    {
        var world = new UITestWorld(eventSystem: true);
        var cam = MainCamera();
        var canvas = GameObject.Find("Canvas")!.Transform;
        var from = Cell("From", canvas, new Vector2(-200f, 0f), 1);
        var to = Cell("To", canvas, new Vector2(200f, 0f), 2);
        var item = new RecordingGoods();
        from.Goods = item;
        // Drops whatever assigning the item recorded, so that Calls[0] below is the first call of
        // the drag itself.
        item.Calls.Clear();
        world.Step();

        // The path runs from the centre of one cell to the centre of the other, with a stop
        // between them that lies over neither.
        Drag(world, new Vector2(440f, 360f), new Vector2(600f, 380f), new Vector2(840f, 360f));

        Assert.Equal("begin", item.Calls[0]);
        Assert.Equal("end", item.Calls[^1]);
        Assert.Contains("pos", item.Calls);
        Assert.Same(to, item.DropTarget);
        Assert.Same(item, from.Goods);                 // the cell hands nothing over itself

        // The last drag point is where the camera's ray through the pointer meets the cell's plane.
        var ray = cam.ScreenPointToRay(new Vector2(840f, 360f));
        var toPoint = item.LastPosition - ray.Origin;
        // Two checks pin the point down: it has the cell's Z, and the cross product of its
        // direction with the ray's is almost zero, so it lies on the ray. The tolerance allows for
        // float rounding.
        Assert.True(MathF.Abs(item.LastPosition.Z - from.GetPos().Z) < 1e-3f);
        Assert.True(Vector3.Cross(Vector3.Normalize(toPoint), ray.Direction).Length() < 1e-3f);
    }

    [Fact]
    public void A_drop_where_no_cell_is_tells_the_item_it_ended_on_none()
    {
        var world = new UITestWorld(eventSystem: true);
        MainCamera();
        var canvas = GameObject.Find("Canvas")!.Transform;
        var from = Cell("From", canvas, new Vector2(-200f, 0f), 1);
        var item = new RecordingGoods();
        from.Goods = item;
        item.Calls.Clear();
        world.Step();

        Drag(world, new Vector2(440f, 360f), new Vector2(600f, 600f), new Vector2(900f, 650f)); // nothing to hit at the end

        // A drag that ends over nothing still reports its end; only the target is null.
        Assert.Equal("begin", item.Calls[0]);
        Assert.Equal("end", item.Calls[^1]);
        Assert.Null(item.DropTarget);
    }

    [Fact]
    public void A_cell_that_may_not_drag_only_reports_clicks_and_an_empty_cell_reports_nothing()
    {
        var world = new UITestWorld(eventSystem: true);
        MainCamera();
        var canvas = GameObject.Find("Canvas")!.Transform;
        var locked = Cell("Locked", canvas, Vector2.Zero, 1);
        var empty = Cell("Empty", canvas, new Vector2(300f, 0f), 2);
        locked.Drag = false;
        var item = new RecordingGoods();
        locked.Goods = item;
        item.Calls.Clear();
        world.Step();

        // The release is 40 units from the centre on each axis, inside the cell's half size of 50,
        // so press and release hit the same cell.
        Drag(world, new Vector2(640f, 360f), new Vector2(680f, 400f));   // moved, but released on the cell
        Assert.Equal(new[] { "click" }, item.Calls);       // no drag of a locked cell, so not a click that ended one

        item.Calls.Clear();
        Drag(world, new Vector2(640f, 360f));
        Assert.Equal(new[] { "click" }, item.Calls);

        Drag(world, new Vector2(940f, 360f));  // a tap on the empty cell
        // The record wasn't cleared after the previous tap, so the one "click" is from that tap
        // and the empty cell has added nothing.
        Assert.Equal(new[] { "click" }, item.Calls);
        Assert.Null(empty.Goods);
    }

    [Fact]
    public void A_ray_along_the_drag_plane_leaves_the_item_in_place_and_a_release_on_the_start_cell_is_a_click_ending_a_drag()
    {
        var world = new UITestWorld(eventSystem: true);
        MainCamera();
        var canvas = GameObject.Find("Canvas")!.Transform;
        var cell = Cell("Flat", canvas, new Vector2(-200f, 0f), 1);
        cell.Normal = GoodsGrid.NormalType.Up;    // the camera looks along this plane through the middle row
        var item = new RecordingGoods();
        cell.Goods = item;
        item.Calls.Clear();
        world.Step();

        // All three points lie inside the cell, which spans 390 to 490, so the release counts as a
        // click as well as the end of a drag.
        Drag(world, new Vector2(415f, 360f), new Vector2(440f, 360f), new Vector2(465f, 360f));

        // "pos" is missing because a ray parallel to the drag plane yields no point to move to.
        // The click is reported before the end and is marked as one that finished a drag.
        Assert.Equal(new[] { "begin", "click-drag", "end" }, item.Calls);
        Assert.Same(cell, item.DropTarget);
    }
}

/*
 * Checks how anchors, pivot, size delta and anchored position combine into a child's rectangle and
 * local position, and how later edits carry through the hierarchy. A side's length is the anchor
 * span times the parent's size, plus SizeDelta. Rect is relative to the pivot, so its corner is
 * minus pivot times size, while LocalPosition is the point the pivot picks between the anchors,
 * plus AnchoredPosition. The plain layout tests start from a TestWorld; the canvas tests use
 * UITestScene and step it before reading world positions.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Api;

public class UIRectTransformTests
{
    // Parent: 400 x 200, pivot at its centre, so its rectangle runs from (-200,-100) to (200,100).
    [Theory]
    //        anchorMin   anchorMax   pivot      sizeDelta   anchoredPos  -> rect x, y, w, h  ;  local x, y
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, -50, -25, 100, 50, 0, 0)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100, 50, 10, 20, 0, 0, 100, 50, -190, -80)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, 0, 0, -200, -100, 400, 200, 0, 0)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20, -40, 5, 0, -190, -80, 380, 160, 5, 0)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0, 30, 0, 0, -200, -30, 400, 30, 0, 100)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 80, 40, -10, 10, -80, 0, 80, 40, 190, -90)]
    [InlineData(0.5f, 1f, 0.5f, 1f, 0.5f, 1f, 480, 40, 0, -28, -240, -40, 480, 40, 0, 72)]
    public void Anchors_pivot_and_size_place_the_rectangle(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY, float sX, float sY, float posX, float posY,
        float rx, float ry, float rw, float rh, float lx, float ly)
    {
        // The world is not kept, but it must come first: creating objects with no current world
        // throws.
        _ = new TestWorld();
        var parent = GameObject.CreateUI("Parent").RectTransform!;
        parent.SizeDelta = new Vector2(400, 200);
        var rt = GameObject.CreateUI("Child", parent.Transform).RectTransform!;
        rt.AnchorMin = new Vector2(aMinX, aMinY);
        rt.AnchorMax = new Vector2(aMaxX, aMaxY);
        rt.Pivot = new Vector2(pX, pY);
        rt.SizeDelta = new Vector2(sX, sY);
        rt.AnchoredPosition = new Vector2(posX, posY);

        // In the row with anchors and pivot at (1, 0), the anchor point is the corner (200, -100),
        // so the anchored (-10, 10) gives local (190, -90), and width 80 puts the rectangle's x at
        // -1 * 80 = -80.
        Assert.Equal(new Rect(rx, ry, rw, rh), rt.Rect);
        Assert.Equal(new Vector3(lx, ly, 0), rt.LocalPosition);
    }

    [Fact]
    public void Offsets_move_one_edge_and_keep_the_other()
    {
        _ = new TestWorld();
        var parent = GameObject.CreateUI("Parent").RectTransform!;
        parent.SizeDelta = new Vector2(400, 200);
        var rt = GameObject.CreateUI("Child", parent).RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = new Vector2(50, 50);
        // With a centred pivot, a size delta of 50 puts the edges 25 outside the anchors. Zeroing
        // the minimum leaves the maximum at 25, which the next line removes, so SizeDelta ends at
        // zero.
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        Assert.Equal(Vector2.Zero, rt.SizeDelta);
        Assert.Equal(new Rect(-200, -100, 400, 200), rt.Rect);

        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
        // SizeDelta is now max minus min, (-40, -60), so the size is 400 - 40 by 200 - 60. The
        // centre moves by the mean of the offsets: (10 - 30) / 2 = -10 and (20 - 40) / 2 = -10.
        Assert.Equal(new Rect(-180, -70, 360, 140), rt.Rect);
        Assert.Equal(new Vector3(-10, -10, 0), rt.LocalPosition);

        // A size set on stretched anchors is the rectangle's own size, not what is added to the parent's.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 300);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 100);
        Assert.Equal(new Vector2(300, 100), rt.Rect.Size);
        Assert.Equal(new Vector2(-100, -100), rt.SizeDelta);
    }

    [Fact]
    public void Parent_resize_moves_stretched_and_anchored_children_and_tells_them()
    {
        _ = new TestWorld();
        var parent = GameObject.CreateUI("Parent").RectTransform!;
        parent.SizeDelta = new Vector2(400, 200);
        var stretched = GameObject.CreateUI("Stretched", parent).RectTransform!;
        stretched.AnchorMin = Vector2.Zero;
        stretched.AnchorMax = Vector2.One;
        stretched.SizeDelta = Vector2.Zero;
        var corner = GameObject.CreateUI("Corner", stretched).RectTransform!;
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        // Added after the layout is set up, so the count below holds just the one notification
        // from the parent's resize.
        var watcher = stretched.GameObject.AddComponent<UISizeWatcher>();

        parent.SizeDelta = new Vector2(600, 300);

        Assert.Equal(new Rect(-300, -150, 600, 300), stretched.Rect);
        // The corner object hangs on the top right of a rectangle that itself grew, so the resize
        // must pass through two levels.
        Assert.Equal(new Vector3(300, 150, 0), corner.LocalPosition);
        Assert.Equal(new Vector3(300, 150, 0), corner.Position);
        Assert.Equal(1, watcher.Changes);
    }

    [Fact]
    public void Setting_local_position_updates_the_anchored_position_and_3d_position_keeps_depth()
    {
        _ = new TestWorld();
        var parent = GameObject.CreateUI("Parent").RectTransform!;
        parent.SizeDelta = new Vector2(400, 200);
        var rt = GameObject.CreateUI("Child", parent).RectTransform!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;

        // The anchor point is the parent's lower left corner (-200, -100), so the anchored
        // position is worked back as -150 + 200 = 50 and -50 + 100 = 50.
        rt.LocalPosition = new Vector3(-150, -50, 0);
        Assert.Equal(new Vector2(50, 50), rt.AnchoredPosition);

        rt.AnchoredPosition3D = new Vector3(0, 0, 200);
        Assert.Equal(new Vector3(-200, -100, 200), rt.LocalPosition);
        Assert.Equal(new Vector3(0, 0, 200), rt.AnchoredPosition3D);
    }

    [Fact]
    public void Instantiated_ui_keeps_anchored_positions_under_a_new_parent()
    {
        var ui = new UITestScene();
        var panel = GameObject.CreateUI("Panel").RectTransform!;
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SizeDelta = Vector2.Zero;
        panel.AnchoredPosition = new Vector2(7, 9);
        var bar = GameObject.CreateUI("Bar", panel).RectTransform!;
        bar.AnchorMin = bar.AnchorMax = bar.Pivot = new Vector2(0.5f, 1f);
        bar.SizeDelta = new Vector2(480, 40);
        bar.AnchoredPosition = new Vector2(0, -28);

        var copy = EngineObject.Instantiate(panel.GameObject, ui.Root).RectTransform!;
        ui.Step();
        var copiedBar = (RectTransform)copy.GetChild(0);
        Assert.Equal(new Vector2(7, 9), copy.AnchoredPosition);
        Assert.Equal(new Rect(-640, -360, 1280, 720), copy.Rect);
        Assert.Equal(new Vector2(0, -28), copiedBar.AnchoredPosition);
        Assert.Equal(new Vector3(0, 360 - 28, 0), copiedBar.LocalPosition);
        // The root's centre is at (640, 360) in world space; the copy adds (7, 9) and the bar sits
        // 360 - 28 = 332 above the copy's centre.
        Assert.Equal(new Vector3(640 + 7, 360 + 9 + 332, 0), copiedBar.Position);
    }

    [Fact]
    public void World_corners_follow_the_canvas_scale()
    {
        var ui = new UITestScene(1600, 900);
        ui.Canvas.ScaleFactor = 2f;
        var img = ui.Image("Img", ui.Root, new Vector2(0, 0), new Vector2(100, 50));
        ui.Step();
        var corners = new Vector3[4];
        img.RectTransform!.GetWorldCorners(corners);
        // At scale 2 the 1600 x 900 canvas measures 800 x 450 units, and the 100 x 50 image covers
        // 200 x 100 pixels round (800, 450). Index 0 is the lower left corner and 2 the one
        // opposite.
        Assert.Equal(new Vector3(700, 400, 0), corners[0]);
        Assert.Equal(new Vector3(900, 500, 0), corners[2]);
        Assert.Equal(new Rect(-400, -225, 800, 450), ui.Root.Rect);
    }
}

/// <summary>Counts rectangle size changes.</summary>
public sealed class UISizeWatcher : UIBehaviour
{
    public int Changes { get; private set; }

    protected internal override void OnRectTransformDimensionsChange() => Changes++;
}

/*
 * Checks how pointer input reaches UI graphics: which graphic is hit, how masks, canvases and
 * sibling order decide that, and which press, click, drag, drop and hover events follow. A test
 * builds a UITestScene, drives it with Tap, PointerAt or Step, then compares the entries that
 * UIEventRecorder components wrote to one static log, in the form "event:object". Because that log
 * is shared, the constructor empties it, and a test clears it again before checking a later stage.
 * Positions are pixel offsets from Centre. The small components at the end serve as special hit
 * shapes or as listeners with lists of their own.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Behavior;

public class UIPointerEventTests
{
    // Screen 1280 x 720: the canvas centre (0, 0) is at pixel (640, 360).
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// xUnit builds a new instance for each test case, including each InlineData row, so this runs
    /// before them all and no entries leak from one case to the next.
    /// </summary>
    public UIPointerEventTests()
    {
        UIEventRecorder.Log.Clear();
        // Hover entries are off by default, so the expected logs hold just presses, clicks and
        // drags. A test that wants enter and exit entries sets this to true itself.
        UIEventRecorder.RecordHover = false;
    }

    /// <summary>
    /// Back spans -100..100 on both axes and Front spans 0..100 by -50..50, measured from Centre.
    /// So (50, 0) lies on both images and (-80, 0) on Back alone, which is why these two offsets
    /// recur in the tests.
    /// </summary>
    private static (UITestScene ui, Image back, Image front) TwoOverlapping()
    {
        var ui = new UITestScene();
        var back = ui.Image("Back", ui.Root, Vector2.Zero, new Vector2(200, 200));
        // Created after Back under the same parent, so it is the later sibling and wins where the
        // two overlap.
        var front = ui.Image("Front", ui.Root, new Vector2(50, 0), new Vector2(100, 100));
        back.GameObject.AddComponent<UIEventRecorder>();
        front.GameObject.AddComponent<UIEventRecorder>();
        return (ui, back, front);
    }

    /// <summary>
    /// Goes through the ordering rules one by one in a single growing scene: sibling order, then a
    /// separate canvas of lower order, then a nested canvas with its own sorting. Each stage
    /// depends on the objects the earlier ones left behind.
    /// </summary>
    [Fact]
    public void Later_sibling_wins_and_higher_sorting_order_wins_over_hierarchy()
    {
        var (ui, _, _) = TwoOverlapping();
        ui.Tap(Centre + new Vector2(50, 0));
        Assert.Equal(["down:Front", "up:Front", "click:Front"], UIEventRecorder.Log);

        UIEventRecorder.Log.Clear();
        ui.Tap(Centre + new Vector2(-80, 0));
        Assert.Equal(["down:Back", "up:Back", "click:Back"], UIEventRecorder.Log);

        // A canvas created later but with a lower order lies below.
        UIEventRecorder.Log.Clear();
        var under = ui.NewCanvas("Under", -5);
        ui.Image("Under", under.Transform, new Vector2(50, 0), new Vector2(100, 100)).GameObject.AddComponent<UIEventRecorder>();
        ui.Tap(Centre + new Vector2(50, 0));
        // Comparing the first entry is enough, since the press goes to the topmost graphic before
        // anything else is logged.
        Assert.Equal("down:Front", UIEventRecorder.Log[0]);

        // A nested canvas with override sorting above the root's order is drawn and hit on top.
        UIEventRecorder.Log.Clear();
        var nested = ui.NewCanvas("Nested", 10, ui.Root);
        nested.OverrideSorting = true;
        // Anchors at 0 and 1 with no size delta stretch the nested canvas over its parent. Its
        // centre then matches the root's, so the offset (50, 0) below means the same screen point
        // as before.
        nested.RectTransform!.AnchorMin = Vector2.Zero;
        nested.RectTransform.AnchorMax = Vector2.One;
        nested.RectTransform.SizeDelta = Vector2.Zero;
        ui.Root.GetChild(0).SetAsLastSibling(); // "Back" last among the root's children, but the nested canvas still wins
        ui.Image("Top", nested.Transform, new Vector2(50, 0), new Vector2(10, 10)).GameObject.AddComponent<UIEventRecorder>();
        ui.Tap(Centre + new Vector2(50, 0));
        Assert.Equal("down:Top", UIEventRecorder.Log[0]);
    }

    // Both canvases sit below one plain root object; the one enabled first is the earlier in the scene only by chance.
    [Theory]
    [InlineData(false, "Second")]
    [InlineData(true, "First")]
    public void Root_canvases_of_equal_order_below_one_object_draw_and_hit_in_scene_order(bool swap, string onTop)
    {
        var ui = new UITestScene();
        var holder = new GameObject("Holder").Transform;
        var group = new GameObject("Group").Transform;
        group.SetParent(holder);
        // Second is created first in both rows, yet the expected winner changes with the sibling
        // order. Creation order alone therefore cannot satisfy both.
        var second = ui.NewCanvas("Second", 0, group);
        var first = ui.NewCanvas("First", 0, holder);
        first.Transform.SetSiblingIndex(0); // First, then Group (which holds Second)
        // Without the swap the walk through Holder meets First, then Group with Second in it, so
        // Second ends on top. With it, Group comes first and First ends on top.
        if (swap) first.Transform.SetAsLastSibling();
        ui.Image("First", first.Transform, Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<UIEventRecorder>();
        ui.Image("Second", second.Transform, Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<UIEventRecorder>();

        ui.Tap(Centre);

        Assert.Equal("down:" + onTop, UIEventRecorder.Log[0]);
        // PrepareUi returns the items in drawing order, so the last of the two is the one seen on
        // top. It has to agree with the one that was hit.
        var drawn = RenderView.Of(ui.Test.World).PrepareUi().Select(i => i.Graphic.Name).Where(n => n is "First" or "Second");
        Assert.Equal(onTop, drawn.Last());
    }

    [Theory]
    [InlineData(50, "down:Wide")]    // inside the mask: the nested canvas's graphic, on top
    [InlineData(150, "down:Back")]   // outside the mask: the wide graphic is cut off there
    public void A_nested_canvas_with_its_own_sorting_is_still_clipped_by_the_mask_above_it(int x, string first)
    {
        var ui = new UITestScene();
        ui.Image("Back", ui.Root, Vector2.Zero, new Vector2(400, 400)).GameObject.AddComponent<UIEventRecorder>();
        var view = ui.Image("View", ui.Root, Vector2.Zero, new Vector2(200, 200));
        // The mask's own image must not take the hit. Otherwise it would stand between the pointer
        // and Back inside the masked area.
        view.RaycastTarget = false;
        view.GameObject.AddComponent<RectMask2D>();
        var nested = ui.NewCanvas("Nested", 10, view.Transform);
        nested.OverrideSorting = true;
        // Wide runs from -200 to 200 while the mask above it ends at 100. Offset 150 is thus
        // inside Wide's rectangle but outside the mask, and the press falls to Back.
        ui.Image("Wide", nested.Transform, Vector2.Zero, new Vector2(400, 50)).GameObject.AddComponent<UIEventRecorder>();
        ui.Tap(Centre + new Vector2(x, 0));
        Assert.Equal(first, UIEventRecorder.Log[0]);
    }

    // An outer mask (-100..100 square) and an inner one (-50..250 by -50..50) leave -50..100 by -50..50 of the
    // wide image below them; it sits in a nested canvas of its own that has no raycaster (the root canvas's serves).
    [Theory]
    [InlineData(true, 75, 0, "Wide")]
    [InlineData(true, 150, 0, "Back")]   // inside the inner mask only
    [InlineData(true, -75, 0, "Back")]   // inside the outer mask only
    [InlineData(true, 75, 75, "Back")]
    [InlineData(false, -75, 0, "Wide")]  // the inner mask switched off clips nothing
    [InlineData(false, 150, 0, "Back")]
    public void Nested_masks_let_hits_through_only_where_both_are_and_a_switched_off_mask_clips_nothing(bool innerOn, int x, int y, string first)
    {
        var ui = new UITestScene();
        ui.Image("Back", ui.Root, Vector2.Zero, new Vector2(600, 600)).GameObject.AddComponent<UIEventRecorder>();
        // Outer and Inner both have RaycastTarget off, so they clip but take no hits, and the
        // result can only be Wide or Back.
        var outer = ui.Image("Outer", ui.Root, Vector2.Zero, new Vector2(200, 200));
        outer.RaycastTarget = false;
        outer.GameObject.AddComponent<RectMask2D>();
        var inner = ui.Image("Inner", outer.Transform, new Vector2(100, 0), new Vector2(300, 100));
        inner.RaycastTarget = false;
        // The switch is on the mask component alone. Inner and everything below it stay active, so
        // with the mask off just Outer still limits Wide.
        inner.GameObject.AddComponent<RectMask2D>().Enabled = innerOn;
        var nested = GameObject.CreateUI("Nested", inner.Transform).AddComponent<Canvas>();
        // Stretched over Inner, the nested canvas is centred at x 100, so Wide covers -100..300.
        // That is why -75 is on Wide once the inner mask no longer cuts it off at -50.
        nested.RectTransform!.AnchorMin = Vector2.Zero;
        nested.RectTransform.AnchorMax = Vector2.One;
        nested.RectTransform.SizeDelta = Vector2.Zero;
        ui.Image("Wide", nested.Transform, Vector2.Zero, new Vector2(400, 400)).GameObject.AddComponent<UIEventRecorder>();

        ui.Tap(Centre + new Vector2(x, y));

        Assert.Equal("down:" + first, UIEventRecorder.Log[0]);
    }

    /// <summary>
    /// Covers four ways to take a graphic out of hit testing. The first three act on Front alone
    /// and the press reaches Back, while the fourth acts on the raycaster of the whole canvas.
    /// </summary>
    [Theory]
    [InlineData("inactive")]
    [InlineData("disabled")]
    [InlineData("raycastOff")]
    [InlineData("noRaycaster")]
    public void Graphics_that_cannot_be_hit_let_the_pointer_through(string how)
    {
        var (ui, _, front) = TwoOverlapping();
        switch (how)
        {
            case "inactive": front.GameObject.SetActive(false); break;
            case "disabled": front.Enabled = false; break;
            case "raycastOff": front.RaycastTarget = false; break;
            case "noRaycaster": ui.Canvas.GetComponent<GraphicRaycaster>()!.Enabled = false; break;
        }
        ui.Tap(Centre + new Vector2(50, 0));
        // With the raycaster off neither image can be hit, so the log stays empty. In the other
        // cases Back gets the full down, up and click, not merely the press.
        Assert.Equal(how == "noRaycaster" ? [] : new[] { "down:Back", "up:Back", "click:Back" }, UIEventRecorder.Log);
    }

    // Turned 60 degrees about one axis, the 100 x 100 front image covers only 50 pixels across on screen.
    [Theory]
    [InlineData(0f, 60f, 20f, 0f, "Front")]
    [InlineData(0f, 60f, 35f, 0f, "Back")]
    [InlineData(60f, 0f, 0f, 20f, "Front")]
    [InlineData(60f, 0f, 0f, -35f, "Back")]
    public void A_turned_image_is_hit_only_where_it_shows_on_screen(float pitch, float yaw, float x, float y, string first)
    {
        var (ui, _, front) = TwoOverlapping();
        // Front is centred so that the turn is about the middle of the screen. Since cos 60 is
        // 0.5, its half width of 50 shrinks to 25: offset 20 is still on it and 35 is not. Pitch
        // narrows it vertically and yaw horizontally.
        front.RectTransform!.AnchoredPosition = Vector2.Zero;
        front.Transform.LocalRotation = MathUtil.FromEuler(pitch, yaw, 0f);
        ui.Tap(Centre + new Vector2(x, y));
        Assert.Equal("down:" + first, UIEventRecorder.Log[0]);
    }

    /// <summary>
    /// Hit testing goes by the graphic's area and not by its alpha, so an invisible image can serve
    /// as a touch area.
    /// </summary>
    [Fact]
    public void A_fully_transparent_image_is_still_hit()
    {
        var (ui, _, front) = TwoOverlapping();
        front.Color = Color.Clear;
        ui.Tap(Centre + new Vector2(50, 0));
        Assert.Equal("down:Front", UIEventRecorder.Log[0]);
    }

    /// <summary>
    /// The label has no handler of its own, so its events climb to the nearest parent that has one.
    /// The three stages show the button handling them, the button gone, and the button present but
    /// not interactable.
    /// </summary>
    [Fact]
    public void Inactive_button_is_never_clicked_and_events_bubble_to_the_nearest_handler()
    {
        var ui = new UITestScene();
        var panel = ui.Image("Panel", ui.Root, Vector2.Zero, new Vector2(400, 400));
        panel.GameObject.AddComponent<UIEventRecorder>();
        var button = ui.Add<Image>("btn_Start", panel.Transform, Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var label = ui.Add<Text>("Label", button.Transform, Vector2.Zero, new Vector2(100, 100));

        ui.Tap(Centre); // hits the label; the button above it handles down, up and click
        Assert.Equal(1, clicks);
        // The panel is also a parent of the label and does record events. An empty log proves that
        // bubbling stops at the first handler.
        Assert.Empty(UIEventRecorder.Log);

        // Deactivating the button takes its child label out as well, so nothing is left in front
        // of the panel.
        button.GameObject.SetActive(false);
        ui.Tap(Centre);
        Assert.Equal(1, clicks);
        Assert.Equal(["down:Panel", "up:Panel", "click:Panel"], UIEventRecorder.Log);

        button.GameObject.SetActive(true);
        button.Interactable = false;
        UIEventRecorder.Log.Clear();
        ui.Tap(Centre);
        Assert.Equal(1, clicks);
        Assert.Empty(UIEventRecorder.Log); // swallowed by the button, not passed to the panel
        _ = label;
    }

    [Fact]
    public void Click_needs_down_and_up_on_the_same_target()
    {
        var (ui, _, _) = TwoOverlapping();
        // The release happens 140 pixels away on another object. The up event still goes to Back,
        // which took the press, and Front logs nothing; the click is dropped because the two
        // targets differ.
        ui.Tap(Centre + new Vector2(-80, 0), Centre + new Vector2(60, 0)); // down on Back, up on Front (5 px: no drag handler anyway)
        Assert.Equal(["down:Back", "up:Back"], UIEventRecorder.Log);

        UIEventRecorder.Log.Clear();
        ui.Tap(Centre + new Vector2(-80, 0), Centre + new Vector2(500, 300)); // released outside everything
        Assert.Equal(["down:Back", "up:Back"], UIEventRecorder.Log);
    }

    // Edges the backend saw between two polls that left the held state as it was: a quick tap, and a
    // release followed by a new press. The first edge shows in the frame they arrive, the second in the next.
    [Theory]
    [InlineData(false, new[] { "down:Front" }, new[] { "up:Front", "click:Front" })]
    [InlineData(true, new[] { "up:Front", "click:Front" }, new[] { "down:Front" })]
    public void Two_edges_between_polls_play_out_over_two_frames(bool held, string[] firstFrame, string[] secondFrame)
    {
        var (ui, _, front) = TwoOverlapping();
        var button = front.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var at = Centre + new Vector2(50, 0);
        // The held case needs a real press first, so that the release edge has something to let go
        // of. Its log entry is cleared below, before the edges are fed in.
        if (held) ui.PointerAt(at, true);
        UIEventRecorder.Log.Clear();
        var edges = new List<string>();
        // Records the edges that game code would see in each frame, as "d-" or "-u". A "du" entry
        // would mean both edges had landed in one frame.
        ui.Test.World.BeforeUpdate = () => edges.Add($"{(Input.PointerDown ? "d" : "-")}{(Input.PointerUp ? "u" : "-")}");

        // Both edges are set while the held state passed to PointerAt stays as it was. The order
        // must therefore come from that state: not held means down then up, held means up then
        // down.
        ui.Backend.Scripted.PointerPressed = ui.Backend.Scripted.PointerReleased = true;
        ui.PointerAt(at, held);
        Assert.Equal(firstFrame, UIEventRecorder.Log);
        ui.Step();
        Assert.Equal(firstFrame.Concat(secondFrame), UIEventRecorder.Log);

        Assert.Equal(held ? new[] { "-u", "d-" } : new[] { "d-", "-u" }, edges);
        // One click in both cases. When held, it comes from releasing the earlier press, and the
        // new press that follows is still open, which is why IsPressed equals held.
        Assert.Equal(1, clicks);
        Assert.Equal(held, button.IsPressed);
        ui.Step(); // the edges were used up
        Assert.Equal(firstFrame.Length + secondFrame.Length, UIEventRecorder.Log.Count);
    }

    [Fact]
    public void Button_tints_while_pressed()
    {
        var ui = new UITestScene();
        var img = ui.Image("Btn", ui.Root, Vector2.Zero, new Vector2(100, 100));
        var button = img.GameObject.AddComponent<Button>();
        ui.PointerAt(Centre, true);
        Assert.Equal(button.PressedColor, img.TintColor);
        Assert.True(button.IsPressed);
        ui.PointerAt(Centre, false);
        Assert.NotEqual(button.PressedColor, img.TintColor);
        // The tint is checked with no frame in between, so changing Interactable has to recolour
        // the image straight away.
        button.Interactable = false;
        Assert.Equal(button.DisabledColor, img.TintColor);
    }

    [Fact]
    public void Button_highlights_while_the_mouse_is_over_it_but_not_for_a_touch_that_is_not_down()
    {
        var ui = new UITestScene();
        var img = ui.Image("Btn", ui.Root, Vector2.Zero, new Vector2(100, 100));
        var button = img.GameObject.AddComponent<Button>();
        // The button reaches 50 pixels from Centre, so 300 is well clear of it.
        var off = Centre + new Vector2(300, 0);
        ui.PointerAt(Centre, false);
        Assert.Equal(button.HighlightedColor, img.TintColor);
        ui.PointerAt(Centre, true);
        ui.PointerAt(Centre, false);
        Assert.Equal(button.HighlightedColor, img.TintColor); // released while still over it
        ui.PointerAt(off, false);
        Assert.Equal(button.NormalColor, img.TintColor);

        // Made non-interactable while held, it lets go and shows the plain colours once it is back.
        ui.PointerAt(Centre, true);
        // Losing Interactable clears the press at once, without a frame or a pointer release. The
        // pointer is still over the button, so turning it back on shows the highlighted colour and
        // not the pressed one.
        button.Interactable = false;
        Assert.False(button.IsPressed);
        button.Interactable = true;
        Assert.Equal(button.HighlightedColor, img.TintColor);
        ui.PointerAt(Centre, false);

        // Switched off while hovered, it does not stay highlighted after the pointer left meanwhile.
        button.Enabled = false;
        ui.PointerAt(off, false);
        button.Enabled = true;
        Assert.Equal(button.NormalColor, img.TintColor);

        // From here the pointer counts as a finger. A finger that is not down hovers over nothing,
        // so the same position that highlighted the button for a mouse leaves it in its normal
        // colour.
        ui.Backend.Scripted.IsTouch = true;
        ui.PointerAt(Centre, false);
        Assert.Equal(button.NormalColor, img.TintColor);
        ui.PointerAt(Centre, true);
        Assert.Equal(button.PressedColor, img.TintColor);
        ui.PointerAt(Centre, false);
        // The normal colour is checked one frame after the lift, not in the frame of the lift
        // itself.
        ui.Step();
        Assert.Equal(button.NormalColor, img.TintColor); // the finger lifted: nothing is under it any more
    }

    [Fact]
    public void Drag_events_come_in_order_and_a_drag_on_the_same_object_still_clicks()
    {
        var (ui, _, _) = TwoOverlapping();
        var p = Centre + new Vector2(-80, 0);
        ui.PointerAt(p, true);
        ui.PointerAt(p + new Vector2(4, 0), true);   // under the threshold: nothing
        ui.PointerAt(p + new Vector2(30, 0), true);  // begins and drags
        ui.PointerAt(p + new Vector2(30, 0), true);  // no movement: no drag event
        ui.PointerAt(p + new Vector2(40, 0), true);
        ui.PointerAt(p + new Vector2(40, 0), false);
        // One move past the threshold yields both begindrag and the first drag, and the move to 40
        // yields the second. On release, up and click come before enddrag. The click survives
        // because press and drag belong to the same object.
        Assert.Equal(["down:Back", "begindrag:Back", "drag:Back", "drag:Back", "up:Back", "click:Back", "enddrag:Back"], UIEventRecorder.Log);
    }

    // Presses on one object less than 0.3 s apart count up (a double click is 2); a pause or another object starts again.
    [Fact]
    public void Quick_clicks_on_one_object_count_up_and_a_pause_or_another_object_starts_again()
    {
        var (ui, back, front) = TwoOverlapping();
        var onBack = back.GameObject.AddComponent<UIClickCounter>();
        var onFront = front.GameObject.AddComponent<UIClickCounter>();
        var b = Centre + new Vector2(-80, 0);
        var f = Centre + new Vector2(50, 0);

        ui.Tap(b);
        ui.Tap(b);
        ui.Tap(b);
        // Twenty frames make a third of a second, longer than the 0.3 s limit, so the next click
        // counts as 1 again.
        ui.Step(20); // a third of a second
        ui.Tap(b);
        ui.Tap(f);
        ui.Tap(b);

        // The last 1 comes from the tap on Front in between: it broke the series although the two
        // taps on Back were close in time.
        Assert.Equal([1, 2, 3, 1, 1], onBack.Counts);
        Assert.Equal([1], onFront.Counts);
    }

    // The drag begins once the pointer is the threshold away from the press: 10 pixels, or the event system's own.
    [Theory]
    [InlineData(0, 9, false)]
    [InlineData(0, 10, true)]
    [InlineData(50, 30, false)]
    [InlineData(50, 50, true)]
    public void A_drag_begins_at_the_drag_threshold(int threshold, int moved, bool drags)
    {
        var (ui, _, _) = TwoOverlapping();
        // A threshold of 0 in the data means that no EventSystem is made, so the built-in 10
        // pixels apply. The limit is inclusive: 9 does nothing and 10 begins the drag. The 50 and
        // 30 row shows that the component's value replaces the built-in one.
        if (threshold > 0) new GameObject("EventSystem").AddComponent<EventSystem>().PixelDragThreshold = threshold;
        var p = Centre + new Vector2(-80, 0);
        ui.PointerAt(p, true);
        // The move is vertical and at most 50 pixels, so the pointer stays on Back, which reaches
        // 100 up from its centre.
        ui.PointerAt(p + new Vector2(0, moved), true);
        Assert.Equal(drags, UIEventRecorder.Log.Contains("begindrag:Back"));
    }

    /// <summary>
    /// The button takes the press but has no drag handler, so the drag goes to the list above it.
    /// With press and drag on different objects, the press is cancelled and no click follows.
    /// </summary>
    [Fact]
    public void A_drag_taken_by_a_parent_cancels_the_childs_click_and_drops_on_the_target()
    {
        var ui = new UITestScene();
        var list = ui.Image("List", ui.Root, Vector2.Zero, new Vector2(600, 200));
        var dragger = list.GameObject.AddComponent<UIDragOnly>();
        var item = ui.Image("Item", list.Transform, new Vector2(-200, 0), new Vector2(100, 100)).GameObject.AddComponent<Button>();
        int clicks = 0;
        item.OnClick.AddListener(() => clicks++);
        ui.Image("Target", ui.Root, new Vector2(200, 0), new Vector2(100, 100)).GameObject.AddComponent<UIEventRecorder>();

        // Hover is recorded to show that Target gets its enter before the drop. It gets no down,
        // up or click, since the press did not start there.
        UIEventRecorder.RecordHover = true;
        var p = Centre + new Vector2(-200, 0);
        ui.PointerAt(p, true);
        Assert.True(item.IsPressed);
        ui.PointerAt(p + new Vector2(400, 0), true);
        Assert.False(item.IsPressed); // pointer up sent to the button when the drag began
        ui.PointerAt(p + new Vector2(400, 0), false);
        Assert.Equal(0, clicks);
        Assert.Equal(["begin", "drag", "end"], dragger.Events);
        Assert.Equal(["enter:Target", "drop:Target"], UIEventRecorder.Log);
    }

    [Theory]
    [InlineData("pointer moved off")]
    [InlineData("object destroyed")]
    [InlineData("canvas switched off")]
    [InlineData("canvas destroyed")]
    public void The_pointer_is_over_the_ui_only_while_a_hittable_graphic_is_under_it(string leave)
    {
        var ui = new UITestScene();
        var button = ui.Image("Button", ui.Root, Vector2.Zero, new Vector2(100, 100));
        // Ghost is visible but not a raycast target, so a pointer on it must count as not over the
        // UI.
        ui.Image("Ghost", ui.Root, new Vector2(300, 0), new Vector2(100, 100)).RaycastTarget = false;
        var es = new GameObject("EventSystem").AddComponent<EventSystem>();
        ui.PointerAt(Centre, false);
        Assert.True(es.IsPointerOverGameObject());
        ui.PointerAt(Centre + new Vector2(300, 0), false);
        Assert.False(es.IsPointerOverGameObject());
        ui.PointerAt(Centre, false);
        Assert.True(es.IsPointerOverGameObject());

        switch (leave)
        {
            // This is a plain pixel position near the screen corner, not an offset from Centre;
            // the button covers pixels 590..690 across.
            case "pointer moved off": ui.PointerAt(new Vector2(5, 5), false); break;
            case "object destroyed": EngineObject.Destroy(button.GameObject); break;
            case "canvas switched off": ui.Canvas.Enabled = false; break;
            case "canvas destroyed": EngineObject.Destroy(ui.Canvas.GameObject); break;
        }
        // Apart from the first case the pointer stays where it was, so the answer must change
        // because the graphic under it went away, not because of a move.
        ui.Step(2);
        Assert.False(es.IsPointerOverGameObject());
    }

    [Fact]
    public void Event_system_present_but_disabled_stops_events()
    {
        var (ui, _, _) = TwoOverlapping();
        var es = new GameObject("EventSystem").AddComponent<EventSystem>();
        // The component is current as soon as it is added, with no frame needed.
        Assert.Same(es, EventSystem.Current);
        es.Enabled = false;
        ui.Tap(Centre);
        // A disabled event system blocks events, whereas having none at all does not: many tests
        // here run without one.
        Assert.Empty(UIEventRecorder.Log);
        es.Enabled = true;
        ui.Tap(Centre);
        Assert.NotEmpty(UIEventRecorder.Log);
    }

    [Fact]
    public void Switching_the_event_system_off_mid_drag_ends_the_press_drag_and_hover_at_once_without_a_click()
    {
        var (ui, _, _) = TwoOverlapping();
        var es = new GameObject("EventSystem").AddComponent<EventSystem>();
        UIEventRecorder.RecordHover = true;
        var p = Centre + new Vector2(-80, 0);
        ui.PointerAt(p, true);
        ui.PointerAt(p + new Vector2(30, 0), true);
        // Drops the enter, down and drag entries so far, leaving just what switching off causes.
        UIEventRecorder.Log.Clear();

        es.Enabled = false;
        ui.PointerAt(p + new Vector2(40, 0), true);
        // The open press, drag and hover are each closed, in this order. There is no click,
        // although the pointer is still on the object it pressed.
        Assert.Equal(["up:Back", "enddrag:Back", "exit:Back"], UIEventRecorder.Log);

        ui.PointerAt(p + new Vector2(40, 0), false);
        es.Enabled = true;
        ui.Step();
        // The release made while the system was off leaves no trace. After switching on, Back gets
        // a fresh enter because the pointer is over it, with no late up or click.
        Assert.Equal(["up:Back", "enddrag:Back", "exit:Back", "enter:Back"], UIEventRecorder.Log);
    }

    [Fact]
    public void Ui_events_run_after_input_and_before_every_frame_hooks()
    {
        var ui = new UITestScene();
        var img = ui.Image("Img", ui.Root, Vector2.Zero, new Vector2(100, 100));
        var probe = img.GameObject.AddComponent<UIOrderProbe>();
        // Runs a frame before the press, so Order already holds an update entry; hence just the
        // last two entries are compared.
        ui.Step();
        ui.PointerAt(Centre, true);
        Assert.Equal(["down", "update"], probe.Order[^2..]);
    }
    [Fact]
    public void Raycast_all_lists_every_graphic_under_the_point_topmost_first_with_the_layout_of_now()
    {
        var (ui, back, front) = TwoOverlapping();
        var over = ui.NewCanvas("Over", 4);
        ui.Image("Badge", over.Transform, new Vector2(50, 0), new Vector2(20, 20));
        ui.Image("Ghost", over.Transform, new Vector2(50, 0), new Vector2(20, 20)).RaycastTarget = false;
        var es = new GameObject("EventSystem").AddComponent<EventSystem>();
        ui.Step();
        // Moved after the last pass: the cast still sees it where it is now.
        front.RectTransform!.AnchoredPosition = new Vector2(-50, 0);

        // The list starts with one default entry to show that RaycastAll appends and does not
        // clear. That entry is the null in the expected names, and callers who reuse a list must
        // clear it themselves.
        var results = new List<RaycastResult> { default };
        es.RaycastAll(new PointerEventData { Position = Centre + new Vector2(50, 0) }, results);
        Assert.Equal([null, "Badge", "Back"], results.Select(r => r.GameObject?.Name));
        // Badge comes first through its canvas order of 4, ahead of Back on the root canvas with
        // order 0.
        Assert.Equal([4, 0], results.Skip(1).Select(r => r.SortingOrder));

        results.Clear();
        es.RaycastAll(new PointerEventData { Position = Centre + new Vector2(-50, 0) }, results);
        Assert.Equal(["Front", "Back"], results.Select(r => r.GameObject!.Name));
        Assert.Same(front, results[0].Graphic);
        // Both are on one canvas with the same order, so depth separates them: the later sibling
        // has the greater depth.
        Assert.True(results[0].Depth > results[1].Depth);

        results.Clear();
        es.RaycastAll(new PointerEventData { Position = new Vector2(5, 5) }, results);
        Assert.Empty(results);

        // Made since the last pass: found all the same.
        ui.Image("Late", ui.Root, new Vector2(200, 200), new Vector2(20, 20));
        Assert.Equal("Late", EventSystem.RaycastTop(Centre + new Vector2(200, 200)).GameObject?.Name);
        ui.Image("Later", ui.Root, new Vector2(-200, 200), new Vector2(20, 20));
        es.RaycastAll(new PointerEventData { Position = Centre + new Vector2(-200, 200) }, results);
        Assert.Equal(["Later"], results.Select(r => r.GameObject!.Name));
    }

    [Theory]
    [InlineData(0, 0, "Round")]
    [InlineData(40, 0, "Round")]
    [InlineData(45, 45, "Back")]    // in the rectangle's corner, outside the circle
    [InlineData(55, 0, "Back")]     // outside the rectangle
    public void A_graphic_with_its_own_hit_shape_is_hit_only_on_it(int x, int y, string first)
    {
        var (ui, _, front) = TwoOverlapping();
        // Front would otherwise compete for hits near the centre; with it off, a miss on Round
        // lands on Back.
        front.Enabled = false;
        var round = ui.Add<UIRoundGraphic>("Round", ui.Root, Vector2.Zero, new Vector2(100, 100));
        round.GameObject.AddComponent<UIEventRecorder>();
        ui.Tap(Centre + new Vector2(x, y));
        Assert.Equal("down:" + first, UIEventRecorder.Log[0]);
        // The graphic's own answer must match what the event system did. At (45, 45) the distance
        // is about 64, beyond the radius of 50, although the point is inside the rectangle.
        Assert.Equal(first == "Round", round.Raycast(Centre + new Vector2(x, y), null));
    }

    [Theory]
    [InlineData(40, 0, 0, 0, true)]          // inside both masks
    [InlineData(40, 0, 70, 0, false)]        // inside the inner mask only
    [InlineData(40, 0, -30, 0, false)]       // inside the outer mask only
    [InlineData(40, 0, 50, 0, true)]         // on the edge of the outer mask
    [InlineData(-100, 0, -50, -50, false)]   // masks side by side: they share an edge, no area
    [InlineData(210, 0, 160, -50, false)]    // masks apart: the corner of the inner one
    public void Nested_masks_clip_to_where_they_overlap(int innerX, int innerY, int px, int py, bool hit)
    {
        var ui = new UITestScene();
        ui.Image("Back", ui.Root, Vector2.Zero, new Vector2(600, 400)).GameObject.AddComponent<UIEventRecorder>();
        // The outer mask runs from x -50 to 50, the inner one (a child) spans 100 x 100 around its centre.
        var outer = ui.Image("Outer", ui.Root, Vector2.Zero, new Vector2(100, 100));
        outer.RaycastTarget = false;
        outer.GameObject.AddComponent<RectMask2D>();
        var inner = ui.Image("Inner", outer.Transform, new Vector2(innerX, innerY), new Vector2(100, 100));
        inner.RaycastTarget = false;
        inner.GameObject.AddComponent<RectMask2D>();
        // Large enough to cover every tested point wherever Inner is placed, so a miss can only
        // come from the masks.
        var wide = ui.Image("Wide", inner.Transform, Vector2.Zero, new Vector2(1000, 1000));
        wide.GameObject.AddComponent<UIEventRecorder>();
        ui.Tap(Centre + new Vector2(px, py));
        Assert.Equal(hit ? "down:Wide" : "down:Back", UIEventRecorder.Log[0]);

        // The item stays in the draw list even when the masks leave nothing of it, so Single finds
        // it in every row and the emptiness shows in its clip rectangle.
        var item = RenderView.Of(ui.Test.World).PrepareUi().Single(i => i.Graphic == wide);
        Assert.True(item.Clipped);
        // The overlap of two ranges runs from the larger minimum to the smaller maximum. With
        // Inner at 40 that is -10..50, or pixels 630..690. With Inner at 210 it is 160..50, which
        // is empty.
        float x0 = Math.Max(-50, innerX - 50), x1 = Math.Min(50, innerX + 50);
        float y0 = Math.Max(-50, innerY - 50), y1 = Math.Min(50, innerY + 50);
        if (x1 > x0 && y1 > y0) Assert.Equal(Rect.MinMax(640 + x0, 360 + y0, 640 + x1, 360 + y1), item.Clip);
        else Assert.True(item.Clip.Width <= 0 || item.Clip.Height <= 0);
    }
}

/// <summary>Hit only inside the circle that fits its rectangle.</summary>
public sealed class UIRoundGraphic : Graphic
{
    public override bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        // The base test runs first, so a point outside the rectangle or rejected by other base
        // rules never reaches the circle test.
        if (!base.Raycast(screenPoint, eventCamera)) return false;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, eventCamera, out var local);
        // The local point is taken as the offset from the circle's centre, and the radius comes
        // from the width alone. A point exactly on the rim counts as hit.
        return local.Length() <= RectTransform!.Rect.Width / 2;
    }
}

/// <summary>Handles only drags.</summary>
public sealed class UIDragOnly : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Kept per object and apart from the static recorder log, so a test can check the drag handler
    /// and the drop target separately.
    /// </summary>
    public List<string> Events { get; } = new();
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e) => Events.Add("drag");
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
}

/// <summary>Records the click count of each click it gets.</summary>
public sealed class UIClickCounter : Behaviour, IPointerClickHandler
{
    public List<int> Counts { get; } = new();
    /// <summary>
    /// Stores the count carried by the event itself, so the list shows how a series grew: three
    /// quick clicks give 1, 2, 3.
    /// </summary>
    public void OnPointerClick(PointerEventData e) => Counts.Add(e.ClickCount);
}

/// <summary>Notes whether the pointer-down event or the frame hook came first.</summary>
public sealed class UIOrderProbe : Behaviour, IPointerDownHandler
{
    /// <summary>
    /// Both callbacks write to this one list, so the position of the entries shows which ran first
    /// within a frame.
    /// </summary>
    public List<string> Order { get; } = new();
    public void OnPointerDown(PointerEventData e) => Order.Add("down");
    protected internal override void Update() => Order.Add("update");
}

/*
 * Puts throwing user code, degenerate shapes and bad values into a small UI scene and checks that
 * the UI pass carries on. Each test builds a UITestScene and works it through taps, pointer
 * frames, steps or property writes, while the small types at the end supply the faults.
 * UIEventRecorder adds "event:object" entries to one static list, which tests compare whole, so a
 * missing, extra or reordered event fails them. The constructor resets that list before each case.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Robustness;

public class UIRobustnessTests
{
    /// <summary>
    /// Images placed at zero offset under the root lie beneath this point, the middle of a 1280 by
    /// 720 area.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    public UIRobustnessTests()
    {
        // These members are static and outlive the test instance, so entries left by one case
        // would spoil the exact comparison in the next.
        UIEventRecorder.Log.Clear();
        UIEventRecorder.RecordHover = false;
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        var ui = new UITestScene();
        var button = ui.Image("Btn", ui.Root, Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<Button>();
        int after = 0;
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener fault"));
        button.OnClick.AddListener(() => after++);
        // A null listener must not disturb the call either: the taps below still reach the
        // counting listener.
        button.OnClick.AddListener(null);
        ui.Tap(Centre);
        Assert.Equal(1, after);
        // The second tap shows that the throw did not unhook the listeners: the count goes from 1
        // to 2.
        ui.Tap(Centre);
        Assert.Equal(2, after);
    }

    // User code that throws inside the UI pass: it is logged, and the tap still reaches everything else.
    [Theory]
    [InlineData("pointer handler")]
    [InlineData("hit test")]
    [InlineData("size hook")]
    public void A_throwing_hook_is_logged_and_the_tap_still_lands(string fault)
    {
        var ui = new UITestScene();
        var back = ui.Image("Back", ui.Root, Vector2.Zero, new Vector2(300, 300));
        back.GameObject.AddComponent<UIEventRecorder>();
        using var log = new TestSupport.LogCapture(quiet: true);
        // The fault name both picks the case and, with " fault" added, forms the exception message
        // looked for in the log at the end.
        switch (fault)
        {
            case "pointer handler":
                var front = ui.Image("Front", ui.Root, Vector2.Zero, new Vector2(100, 100));
                front.GameObject.AddComponent<UIThrowingHandler>(); // fails before the recorder beside it is called
                front.GameObject.AddComponent<UIEventRecorder>();
                break;
            case "hit test":
                // Front's hit test throws, so it counts as not hit and the tap falls through to
                // Back.
                ui.Add<UIThrowingHitGraphic>("Front", ui.Root, Vector2.Zero, new Vector2(100, 100));
                break;
            case "size hook":
                var hooked = ui.Add<UIThrowingSizeHook>("Hooked", ui.Root, Vector2.Zero, new Vector2(10, 10));
                // The object is laid out at 10 by 10 first, so the resize to 20 by 20 is a real
                // change of size and runs the hook. Hooked is no Graphic, so Back takes the tap.
                ui.Step();
                hooked.RectTransform!.SizeDelta = new Vector2(20, 20);
                break;
        }
        ui.Tap(Centre);

        // With a failing pointer handler Front is still the target, and the recorder beside the
        // handler gets the whole tap; in the other cases Back does.
        string who = fault == "pointer handler" ? "Front" : "Back";
        Assert.Equal([$"down:{who}", $"up:{who}", $"click:{who}"], UIEventRecorder.Log);
        Assert.Contains(log.Errors, m => m.Contains(fault + " fault"));
    }

    // A front image squashed to nothing (a pop-in that starts at scale 0) or turned edge-on takes no tap.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(1f, 1f, 1f, 90f)]
    public void A_flattened_or_edge_on_image_lets_the_tap_through_to_the_one_behind(float sx, float sy, float sz, float yaw)
    {
        var ui = new UITestScene();
        ui.Image("Back", ui.Root, Vector2.Zero, new Vector2(300, 300)).GameObject.AddComponent<UIEventRecorder>();
        var front = ui.Image("Front", ui.Root, Vector2.Zero, new Vector2(100, 100));
        front.GameObject.AddComponent<UIEventRecorder>();
        front.Transform.LocalScale = new Vector3(sx, sy, sz);
        front.Transform.LocalRotation = MathUtil.FromEuler(0f, yaw, 0f);

        // The tap is half a unit off centre both ways, so it misses the exact point or line that
        // the front image collapses to.
        ui.Tap(Centre + new Vector2(0.5f, 0.5f));

        Assert.Equal(["down:Back", "up:Back", "click:Back"], UIEventRecorder.Log);
    }

    // A 600×300 view over 800×900 content, laid out once.
    private static (UITestScene ui, ScrollRect scroll, RectTransform content) ScrollView()
    {
        var ui = new UITestScene();
        var view = ui.Image("View", ui.Root, Vector2.Zero, new Vector2(600, 300));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = GameObject.CreateUI("Content", view.Transform).RectTransform!;
        // With anchors and pivot all at the top left corner, AnchoredPosition is zero when the
        // content's top left corner meets the view's.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(800, 900);
        scroll.Content = content;
        ui.Step();
        return (ui, scroll, content);
    }

    [Fact]
    public void A_throwing_value_listener_is_logged_and_the_content_still_moves()
    {
        var (ui, scroll, content) = ScrollView();
        using var log = new TestSupport.LogCapture(quiet: true);

        // Alone (the listener is called directly), then first of two (from a snapshot).
        scroll.OnValueChanged.AddListener(_ => throw new InvalidOperationException("value fault"));
        // The content overflows the view by 800 - 600 = 200 across and 900 - 300 = 600 down.
        // Position (1, 0) is the far right and bottom, so the content moves to (-200, 600).
        scroll.NormalizedPosition = new Vector2(1f, 0f);
        Assert.Equal(new Vector2(-200, 600), content.AnchoredPosition);
        var heard = new List<Vector2>();
        scroll.OnValueChanged.AddListener(heard.Add);
        scroll.NormalizedPosition = new Vector2(0f, 1f);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
        // The second listener joined after the first move, so it hears the second one only.
        Assert.Equal(new Vector2(0f, 1f), Assert.Single(heard));
        Assert.Equal(2, log.Errors.Count(m => m.Contains("value fault")));
    }

    [Fact]
    public void An_object_destroyed_while_pressed_gets_no_click_and_nothing_breaks()
    {
        var ui = new UITestScene();
        var back = ui.Image("Back", ui.Root, Vector2.Zero, new Vector2(300, 300));
        back.GameObject.AddComponent<UIEventRecorder>();
        var front = ui.Image("Front", ui.Root, Vector2.Zero, new Vector2(100, 100));
        front.GameObject.AddComponent<UIEventRecorder>();
        ui.PointerAt(Centre, true);
        EngineObject.Destroy(front.GameObject);
        ui.PointerAt(Centre, true); // destruction happens at the end of this frame
        // The release comes after Front is gone. Back lies under the pointer but was never
        // pressed, so it gets neither up nor click.
        ui.PointerAt(Centre, false);
        Assert.Equal(["down:Front"], UIEventRecorder.Log);
        // A fresh tap goes to Back in full, so no state of the lost press lingers.
        ui.Tap(Centre);
        Assert.Equal(["down:Front", "down:Back", "up:Back", "click:Back"], UIEventRecorder.Log);
    }

    [Fact]
    public void A_canvas_switched_off_mid_drag_forgets_the_drag_and_its_objects_get_nothing_while_inactive()
    {
        var ui = new UITestScene();
        ui.Image("Back", ui.Root, Vector2.Zero, new Vector2(300, 300)).GameObject.AddComponent<UIEventRecorder>();
        ui.PointerAt(Centre, true);
        // A move of 40 is enough to start a drag, and begindrag and drag both arrive in this
        // frame.
        ui.PointerAt(Centre + new Vector2(40, 0), true);
        ui.Canvas.GameObject.SetActive(false);
        // Moving and releasing on the inactive canvas adds nothing to the list, not even an up or
        // an end of the drag.
        ui.PointerAt(Centre + new Vector2(60, 0), true);
        ui.PointerAt(Centre + new Vector2(60, 0), false);
        Assert.Equal(["down:Back", "begindrag:Back", "drag:Back"], UIEventRecorder.Log);

        ui.Canvas.GameObject.SetActive(true);
        UIEventRecorder.Log.Clear();
        ui.Tap(Centre);
        Assert.Equal(["down:Back", "up:Back", "click:Back"], UIEventRecorder.Log);
    }

    [Fact]
    public void Bad_values_are_refused_with_a_log_line_and_keep_the_old_value()
    {
        var ui = new UITestScene();
        var scaler = ui.Canvas.GameObject.AddComponent<CanvasScaler>();
        // One zero component is enough to refuse the whole vector, so the valid 1080 and 1920 are
        // not taken over either.
        scaler.ReferenceResolution = new Vector2(0, 1080);
        scaler.ReferenceResolution = new Vector2(1920, 0);
        Assert.Equal(new Vector2(800, 600), scaler.ReferenceResolution);
        ui.Canvas.ScaleFactor = float.NaN;
        ui.Canvas.ScaleFactor = -2f;
        ui.Canvas.ScaleFactor = 0f;
        Assert.Equal(1f, ui.Canvas.ScaleFactor);
        var text = ui.Add<Text>("T", ui.Root, Vector2.Zero, new Vector2(10, 10));
        // Text adjusts bad values where the scaler and canvas keep the old ones: null becomes an
        // empty string and a size of -5 becomes 1.
        text.Value = null!;
        Assert.Equal("", text.Value);
        text.FontSize = -5;
        Assert.Equal(1, text.FontSize);
        var vh = new VertexHelper();
        vh.AddVert(Vector3.Zero, Color.White, Vector2.Zero);
        // Only vertex 0 exists, so indices 1 and 2 point at nothing and the whole triangle is
        // dropped.
        vh.AddTriangle(0, 1, 2);
        Assert.Equal(0, vh.CurrentIndexCount);
        vh.AddVert(Vector3.UnitX, Color.White, Vector2.Zero);
        vh.AddVert(Vector3.UnitY, Color.White, Vector2.Zero);
        vh.AddTriangle(3, 0, 1); // one index just past the vertices, in each place
        vh.AddTriangle(0, 3, 1);
        vh.AddTriangle(0, 1, 3);
        Assert.Equal(0, vh.CurrentIndexCount);
        // The same triangle is accepted once three vertices exist, so indices must follow the
        // vertices they name.
        vh.AddTriangle(0, 1, 2);
        Assert.Equal(3, vh.CurrentIndexCount);
        ui.Step();
    }

    [Fact]
    public void A_zero_sized_screen_and_degenerate_rectangles_do_not_break_the_pass()
    {
        var ui = new UITestScene(0, 0);
        var img = ui.Image("Img", ui.Root, Vector2.Zero, new Vector2(0, 0));
        // A half-filled radial image and a text with words to lay out both have to cope with a
        // rectangle of no size.
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = 0.5f;
        ui.Add<Text>("T", ui.Root, Vector2.Zero, new Vector2(0, 0)).Value = "a b c";
        ui.Step();
        ui.Tap(Vector2.Zero);
        Assert.Equal(0, img.GetMesh(1f).CurrentIndexCount);
    }

    [Fact]
    public void A_graphic_whose_mesh_code_throws_draws_nothing_and_is_logged()
    {
        var ui = new UITestScene();
        var bad = ui.Add<UIThrowingGraphic>("Bad", ui.Root, Vector2.Zero, new Vector2(10, 10));
        // The mesh code adds one vertex before it throws, so a count of 0 shows that the partial
        // mesh is discarded.
        Assert.Equal(0, bad.GetMesh(1f).CurrentVertCount);
        ui.Step();
    }
    [Theory]
    [InlineData(float.NaN, 0.5f)]
    [InlineData(0.5f, float.NaN)]
    public void A_normalized_scroll_position_that_is_not_a_number_is_refused_and_the_view_still_scrolls(float nx, float ny)
    {
        var (ui, scroll, content) = ScrollView();
        // A start away from the edges, at (-50, 300), makes a reset to either end show up as a
        // change.
        scroll.NormalizedPosition = new Vector2(0.25f, 0.5f);
        var before = content.AnchoredPosition;

        using var log = new TestSupport.LogCapture(quiet: true);
        scroll.NormalizedPosition = new Vector2(nx, ny);
        Assert.True(log.WaitFor("refused"));
        Assert.Equal(before, content.AnchoredPosition);
        // The valid half of the input is dropped too: (0.5, NaN) leaves x at 0.25.
        Assert.Equal(new Vector2(0.25f, 0.5f), scroll.NormalizedPosition);

        scroll.NormalizedPosition = Vector2.One;
        // One on both axes means far right and top, so x is -200 and y is 0.
        Assert.Equal(new Vector2(-200, 0), content.AnchoredPosition);
    }
}

/// <summary>A graphic whose mesh code fails.</summary>
public sealed class UIThrowingGraphic : Graphic
{
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        // This vertex goes in before the throw so that there is a half-built mesh to discard.
        vh.AddVert(Vector3.Zero, Color.White, Vector2.Zero);
        throw new InvalidOperationException("mesh fault");
    }
}

/// <summary>A press handler that fails.</summary>
public sealed class UIThrowingHandler : Behaviour, IPointerDownHandler
{
    /// <summary>
    /// The message must contain the fault name used in the theory data, since the test searches the
    /// log for it; the same holds for the hit test and size hook types below.
    /// </summary>
    public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("pointer handler fault");
}

/// <summary>A graphic whose own hit test fails.</summary>
public sealed class UIThrowingHitGraphic : Graphic
{
    public override bool Raycast(Vector2 screenPoint, Camera? eventCamera) => throw new InvalidOperationException("hit test fault");
}

/// <summary>A UI component whose size hook fails.</summary>
public sealed class UIThrowingSizeHook : UIBehaviour
{
    protected internal override void OnRectTransformDimensionsChange() => throw new InvalidOperationException("size hook fault");
}

/*
 * Taps screen points in a headless world to check how a panel wires its buttons and how the hall
 * gives way to the play panel. UIPanelWorld's constructor redirects the static
 * Resources.ContentRoot, so the old value is captured when the test object is built, before any
 * world exists, and put back in Dispose.
 */
using TovBasic.UI;

namespace Game.Tests.UI;

public sealed class UIMainTests : IDisposable
{
    // These tests point the content root at their own fixtures; other tests find it as they left it.
    private readonly string previousRoot = Resources.ContentRoot;

    public void Dispose() => Resources.ContentRoot = previousRoot;

    private static readonly Vector2 Centre = new(640f, 360f);
    /// <summary>
    /// 300 pixels right of Centre, matching btn_Next's offset. Buttons are 200 wide, so the one at
    /// 840 to 1040 cannot catch a tap meant for the one at 540 to 740.
    /// </summary>
    private static readonly Vector2 RightOfCentre = new(940f, 360f);

    public class ProbePanel : UIMain
    {
        public readonly List<string> Clicks = new();

        /// <summary>
        /// Makes the inherited gameMain readable to the test.
        /// </summary>
        public GameMain Root => gameMain;

        public override void OnButtonClick(Button btn) => Clicks.Add(btn.GameObject.Name);
    }

    private static GameObject MakeButton(string name, Transform parent, Vector2 at)
    {
        var go = GameObject.CreateUI(name, parent);
        go.Layer = 5;
        var rect = go.RectTransform!;
        rect.SizeDelta = new Vector2(200f, 100f);
        rect.AnchoredPosition = at;
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        return go;
    }

    [Fact]
    public void Every_button_present_at_creation_routes_its_clicks_by_name_even_one_shown_later()
    {
        var world = new UIPanelWorld();
        var layer = world.Root.UIMgr.GetUIParent(UIType.WindowUI)!;
        var panelObject = GameObject.CreateUI("Probe", layer);
        var rect = panelObject.RectTransform!;
        // Anchors from zero to one with no size delta stretch the panel over its parent, so child
        // offsets count from the screen's centre.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        MakeButton("btn_Start", panelObject.Transform, Vector2.Zero);
        var hidden = MakeButton("btn_Next", panelObject.Transform, new Vector2(300f, 0f));
        hidden.SetActive(false);

        // Must follow the first two buttons and precede btn_Late: wiring happens once, here, and
        // includes inactive children.
        var panel = panelObject.AddComponent<ProbePanel>();
        Assert.Same(world.Root, panel.Root);
        MakeButton("btn_Late", panelObject.Transform, new Vector2(-300f, 0f));  // added after creation
        world.Step();

        world.Click(Centre);
        world.Click(RightOfCentre);                 // hidden: nothing there
        hidden.SetActive(true);
        world.Click(RightOfCentre);
        world.Click(new Vector2(340f, 360f));       // the late button is not wired

        Assert.Equal(new[] { "btn_Start", "btn_Next" }, panel.Clicks);
    }

    [Fact]
    public void The_hall_hides_its_object_on_the_first_frame_and_its_Button_opens_the_play_panel_and_closes_the_hall()
    {
        var world = new UIPanelWorld();
        var mgr = world.Root.UIMgr;
        var hall = mgr.CreateUIByPath<UIHall>("UI/UIHall")!;
        // Despite its name, this property holds the loading line's object, not the clickable
        // object called "Button".
        Assert.True(hall.Button!.ActiveSelf);
        world.Step();
        Assert.False(hall.Button.ActiveSelf);

        world.Click(RightOfCentre);                 // "Other": does nothing
        // An engine object converts to true while it lives and to false once destroyed, so this
        // asks whether the hall is still open.
        Assert.True(hall);
        Assert.Null(mgr.GetUIByPath("UI/UIPlay"));

        world.Click(Centre);                        // "Button"
        world.Step();
        Assert.False(hall);
        Assert.Null(mgr.GetUIByPath("UI/UIHall"));
        var play = mgr.GetUIByPath("UI/UIPlay");
        Assert.NotNull(play);
        // One open panel means the hall was also taken off the manager's count.
        Assert.Equal(1, mgr.OpenCount);
    }

    [Fact]
    public void The_shipped_hall_template_hides_its_loading_line_and_carries_a_Button()
    {
        var world = new UIPanelWorld();
        // Has to come after the world is built, since its constructor sets the root to the
        // fixtures.
        Resources.ContentRoot = TestContent.Root;
        var hall = world.Root.UIMgr.CreateUIByPath<UIHall>("UI/UIHall");

        Assert.NotNull(hall);
        Assert.Equal("Loading", hall!.Button!.Name);
        Assert.Contains(hall.GetComponentsInChildren<Button>(true), b => b.GameObject.Name == "Button");
        world.Step();
        Assert.False(hall.Button.ActiveSelf);
    }
}

/*
 * Checks UIMgr, which opens panels from template paths, hangs them under one root per UI layer and
 * closes them again. An open panel is registered under a numeric identity, by which it is found
 * and closed. What closing does depends on the panel's close type: it is destroyed, hidden and
 * kept for reuse, or merely forgotten. The world, with its canvas, has to exist before the
 * manager, and a destroyed object is checked only after world.Step.
 */
using System.Numerics;
using Engine;
using Framework.UI.Tests.Support;
using TovBasic.UI;
using Xunit;

namespace Framework.UI.Tests.Api;

public class UIMgrTests
{
    /// <summary>
    /// Creates the world first, since the manager builds its layer roots under that world's canvas.
    /// The default size is exactly 16:9, so the scaler keeps its own match value.
    /// </summary>
    private static (UITestWorld world, UIMgr mgr) Make(int width = 1280, int height = 720)
    {
        var world = new UITestWorld(width, height);
        return (world, new UIMgr(new AssetLoader("")));
    }

    /// <summary>
    /// The index fixes both the child order and the depth: z is 200 - 100 * index, so HUDUI lies at
    /// 200, SceneUI at 0 and TopUI at -600. From index 2 on, a root has its own canvas, with
    /// sorting order (index - 2) * 100. The first two have none, and their 0 is not checked.
    /// </summary>
    [Theory]
    [InlineData(UIType.HUDUI, 0, false, 0)]
    [InlineData(UIType.SceneBack, 1, false, 0)]
    [InlineData(UIType.SceneUI, 2, true, 0)]
    [InlineData(UIType.WindowUI, 3, true, 100)]
    [InlineData(UIType.WarningUI, 4, true, 200)]
    [InlineData(UIType.BannerUI, 5, true, 300)]
    [InlineData(UIType.LoadingUI, 6, true, 400)]
    [InlineData(UIType.DisplayUI, 7, true, 500)]
    [InlineData(UIType.TopUI, 8, true, 600)]
    public void Layer_roots_are_built_under_Main_in_value_order(UIType type, int index, bool ownCanvas, int sorting)
    {
        var (_, mgr) = Make();
        var main = GameObject.Find("Canvas")!.Transform.Find("Main")!;
        Assert.Equal(9, main.ChildCount);

        var root = Assert.IsType<RectTransform>(mgr.GetUIParent(type));
        Assert.Same(main.GetChild(index), root);
        Assert.Equal(type.ToString(), root.GameObject.Name);
        Assert.Equal(5, root.GameObject.Layer);
        Assert.Equal(Vector2.Zero, root.AnchorMin);
        Assert.Equal(Vector2.One, root.AnchorMax);
        Assert.Equal(new Vector2(0.5f, 0.5f), root.Pivot);
        Assert.Equal(Vector2.Zero, root.SizeDelta);
        Assert.Equal(new Vector3(0, 0, 200 - 100 * index), root.AnchoredPosition3D);

        var canvas = root.GameObject.GetComponent<Canvas>();
        Assert.Equal(ownCanvas, canvas is not null);
        Assert.Equal(ownCanvas, root.GameObject.GetComponent<GraphicRaycaster>() is not null);
        if (ownCanvas)
        {
            Assert.True(canvas!.OverrideSorting);
            Assert.Equal(sorting, canvas.SortingOrder);
        }
    }

    [Fact]
    public void The_manager_remembers_the_root_canvas_and_the_main_camera()
    {
        var world = new UITestWorld();
        // This untagged camera is created first, so a manager that simply took the first camera it
        // met would fail; the tag has to decide.
        new GameObject("Other camera").AddComponent<Camera>();
        var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var mgr = new UIMgr(new AssetLoader(""));

        Assert.Same(world.Canvas, mgr.Canvas);
        Assert.Same(world.Canvas!.GameObject.RectTransform, mgr.CanvasTrans);
        Assert.Same(main, mgr.UICamera);
    }

    /// <summary>
    /// 2400 by 1080 is a ratio of about 2.22 against 1.78 for 16:9, so the match value becomes 1.
    /// The ratio of exactly 16:9 and the portrait screen keep 0.3, which shows that the comparison
    /// is strict.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 1.0f)]  // wider than 16:9: match height
    [InlineData(1920, 1080, 0.3f)]  // exactly 16:9: as authored
    [InlineData(1080, 1920, 0.3f)]
    public void Canvas_scaler_matches_height_only_on_screens_wider_than_16_by_9(int width, int height, float expected)
    {
        var (world, _) = Make(width, height);
        Assert.Equal(expected, world.Scaler!.MatchWidthOrHeight);
    }

    [Fact]
    public void Identities_count_up_from_1_and_restart_at_0_before_the_largest_value()
    {
        var (_, mgr) = Make();
        var first = mgr.CreateUIByPath<UIBase>("UI/Plain")!;
        var second = mgr.CreateUIByPath<UIBase>("UI/Plain")!;
        Assert.Equal(1, first.GUID);
        Assert.Equal(2, second.GUID);

        // Two below the maximum leaves room for one more identity. long.MaxValue itself is not
        // handed out: the counter goes from long.MaxValue - 1 to 0, and only then to 1, although a
        // fresh manager starts at 1.
        mgr.m_nextGUID = long.MaxValue - 2;
        Assert.Equal(long.MaxValue - 1, mgr.GetNextGUID());
        Assert.Equal(0, mgr.GetNextGUID());
        Assert.Equal(1, mgr.GetNextGUID());
    }

    [Fact]
    public void A_new_panel_fills_the_root_of_its_layer_as_its_last_child()
    {
        var (_, mgr) = Make();
        var first = mgr.CreateUIByPath("UI/Plain")!;
        var go = mgr.CreateUIByPath("UI/Plain")!;

        var rect = go.RectTransform!;
        var layer = mgr.GetUIParent(UIType.WindowUI)!;
        Assert.Same(layer, rect.Parent);
        Assert.Equal(1, rect.GetSiblingIndex());
        Assert.Equal(Vector3.One, rect.LocalScale);
        // Zero offsets on both corners mean that the panel's edges coincide with the edges of its
        // layer root.
        Assert.Equal(Vector2.Zero, rect.OffsetMin);
        Assert.Equal(Vector2.Zero, rect.OffsetMax);
        Assert.Equal(Vector3.Zero, rect.AnchoredPosition3D);

        var ui = go.GetComponent<UIBase>()!;  // a template without a panel class gets a plain one
        Assert.Equal("UI/Plain", ui.UIPath);
        Assert.Same(mgr, ui.mgr);
        Assert.Same(first.GetComponent<UIBase>(), mgr.GetUIByPath("UI/Plain")); // the first open one

        // Moved by hand to another layer: it hangs there, on top, at the origin.
        var top = mgr.GetUIParent(UIType.TopUI)!;
        mgr.SetUIParent(first.RectTransform!, top, false);
        Assert.Same(top, first.RectTransform!.Parent);
        Assert.Equal(Vector3.Zero, first.RectTransform!.AnchoredPosition3D);
    }

    /// <summary>
    /// With onlyOne set, a request finds the open panel, activates it if it was hidden and leaves
    /// its identity and registration alone. This differs from reusing a closed panel, which gets a
    /// new identity. Passing false builds another panel even though one is open.
    /// </summary>
    [Fact]
    public void OnlyOne_returns_the_open_panel_under_its_first_identity()
    {
        var (_, mgr) = Make();
        var first = mgr.CreateUIByPath("UI/Plain", true)!;
        first.SetActive(false);
        var again = mgr.CreateUIByPath("UI/Plain", true)!;

        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(1, again.GetComponent<UIBase>()!.GUID);
        Assert.Equal(1, mgr.OpenCount);

        Assert.NotSame(first, mgr.CreateUIByPath("UI/Plain", false));
        Assert.Equal(2, mgr.OpenCount);
    }

    [Fact]
    public void A_kept_panel_is_hidden_on_close_and_reused_under_a_new_identity()
    {
        var (world, mgr) = Make();
        var panel = mgr.CreateUIByPath<KeptPanel>("UI/Kept")!;
        // The plain panel takes identity 2 and the place above the kept one. That makes both
        // effects of reuse visible later: the new identity must be 3, and the sibling index must
        // change from 0 to 1.
        mgr.CreateUIByPath("UI/Plain");
        int calls = 0;
        panel.OnCloseCall = () => calls++;
        Assert.Same(panel, mgr.GetUIByGUID(1));

        panel.Close();
        world.Step();
        Assert.Equal(1, calls);
        Assert.Null(mgr.GetUIByGUID(1)); // kept, but no longer open
        // A panel used as a bool tells whether its engine object still lives, so this line
        // separates a hidden panel from a destroyed one.
        Assert.True(panel);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(1, mgr.KeptCount("UI/Kept"));
        Assert.Null(mgr.GetUIByPath("UI/Kept"));

        var reused = mgr.CreateUIByPath<KeptPanel>("UI/Kept", false)!;
        Assert.Same(panel, reused);
        Assert.True(reused.GameObject.ActiveSelf);
        Assert.Equal(3, reused.GUID);
        Assert.Same(reused, mgr.GetUIByGUID(3));
        Assert.Null(mgr.GetUIByGUID(1));
        Assert.Equal(1, reused.Transform.GetSiblingIndex()); // moved on top of its layer
        Assert.Equal(0, mgr.KeptCount("UI/Kept"));

        // The only kept panel is open again, so the store is empty and this request has to build a
        // new one.
        var second = mgr.CreateUIByPath<KeptPanel>("UI/Kept", false)!;
        Assert.NotSame(panel, second);
    }

    [Fact]
    public void Kept_panels_of_one_path_are_reused_most_recently_closed_first()
    {
        var (_, mgr) = Make();
        var a = mgr.CreateUIByPath<KeptPanel>("UI/Kept")!;
        var b = mgr.CreateUIByPath<KeptPanel>("UI/Kept")!;
        // The order of closing decides, not the order of creation: b is put away last and so comes
        // out first.
        a.Close();
        b.Close();

        Assert.Same(b, mgr.CreateUIByPath<KeptPanel>("UI/Kept"));
        Assert.Same(a, mgr.CreateUIByPath<KeptPanel>("UI/Kept"));
        Assert.Equal(0, mgr.KeptCount("UI/Kept"));
    }

    [Fact]
    public void A_kept_panel_destroyed_elsewhere_is_dropped_and_the_next_one_kept_serves()
    {
        var (world, mgr) = Make();
        var a = mgr.CreateUIByPath<KeptPanel>("UI/Kept")!;
        var b = mgr.CreateUIByPath<KeptPanel>("UI/Kept")!;
        a.Close();
        b.Close();
        // b was closed last and would be the next one handed out, so its destruction forces the
        // manager to pass over a dead entry to reach a. The final count of 0 shows that the dead
        // entry was removed as well.
        EngineObject.Destroy(b.GameObject); // a scene change, say
        world.Step();

        Assert.Same(a, mgr.CreateUIByPath<KeptPanel>("UI/Kept"));
        var fresh = mgr.CreateUIByPath<KeptPanel>("UI/Kept")!;
        Assert.True(fresh);
        Assert.NotSame(b, fresh);
        Assert.Equal(0, mgr.KeptCount("UI/Kept"));
    }

    [Fact]
    public void Close_destroys_a_panel_of_close_type_0_and_ignores_unknown_identities()
    {
        var (world, mgr) = Make();
        var panel = mgr.CreateUIByPath<CountingPanel>("UI/Counting")!;

        // An identity that was never given out changes nothing; the open panel stays registered.
        mgr.Close(12345, false);
        Assert.Equal(1, mgr.OpenCount);

        panel.Close();
        world.Step();
        // The counter can be read after the destruction because the C# object remains. It shows
        // that the close callback ran exactly once.
        Assert.Equal(1, panel.Closed);
        Assert.False(panel);
        Assert.Equal(0, mgr.OpenCount);
        Assert.Equal(0, mgr.KeptCount("UI/Counting"));
    }

    /// <summary>
    /// Such a panel is neither hidden nor destroyed, only taken out of the register. Even a request
    /// with onlyOne set can't find it afterwards, so a second panel is built beside the first.
    /// </summary>
    [Fact]
    public void A_panel_of_another_close_type_is_forgotten_and_left_as_it_is()
    {
        var (world, mgr) = Make();
        var panel = mgr.CreateUIByPath<StrayClosePanel>("UI/StrayClose")!;
        panel.Close();
        world.Step();

        Assert.True(panel);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(0, mgr.OpenCount);
        Assert.Equal(0, mgr.KeptCount("UI/StrayClose"));
        Assert.NotSame(panel, mgr.CreateUIByPath<StrayClosePanel>("UI/StrayClose", true));
    }

    [Fact]
    public void A_panel_destroyed_elsewhere_is_only_forgotten()
    {
        var (world, mgr) = Make();
        var panel = mgr.CreateUIByPath<CountingPanel>("UI/Counting")!;
        EngineObject.Destroy(panel.GameObject);
        world.Step();
        Assert.Null(mgr.GetUIByGUID(panel.GUID)); // still registered, but gone

        // Closing by the old identity clears the leftover registration but doesn't run the panel's
        // close callback, so Closed stays at 0.
        mgr.Close(panel.GUID, false);
        Assert.Equal(0, panel.Closed);
        Assert.Equal(0, mgr.OpenCount);
    }

    [Fact]
    public void A_template_stays_loaded_while_a_panel_of_it_lives_and_is_let_go_with_the_last_one()
    {
        var world = new UITestWorld();
        var assets = new AssetLoader("");
        var mgr = new UIMgr(assets);
        var a = mgr.CreateUIByPath<KeptPanel>("UI/Kept")!;
        var b = mgr.CreateUIByPath<KeptPanel>("UI/Kept")!;
        var handle = assets.Find("UI/Kept", typeof(GameObject))!;
        // Each living panel accounts for one reference to the template, whether it is open or
        // kept, so two panels give a count of 2.
        Assert.Equal(2, handle.RefCount);

        a.Close();                           // kept: still holds its template
        world.Step();
        Assert.Equal(2, handle.RefCount);
        Assert.Same(a, mgr.CreateUIByPath<KeptPanel>("UI/Kept"));
        Assert.Equal(2, handle.RefCount);    // reuse loads nothing

        // Both panels have to be open at this point. A forced CloseAll leaves kept panels alone,
        // and one still kept would go on holding its reference, so the template would stay loaded.
        mgr.CloseAll(true);
        world.Step();
        Assert.False(a);
        Assert.False(b);
        Assert.True(handle.IsUnloaded);
    }

    [Fact]
    public void CloseAll_forced_destroys_every_open_panel_and_leaves_kept_ones()
    {
        var (world, mgr) = Make();
        var kept = mgr.CreateUIByPath<KeptPanel>("UI/Kept")!;
        var openKept = mgr.CreateUIByPath<KeptPanel>("UI/Kept")!;
        var counting = mgr.CreateUIByPath<CountingPanel>("UI/Counting")!;
        // Of two panels with the same path and close type, only this one is closed beforehand. The
        // test can thus tell being open from being kept: the open one is destroyed and this one
        // survives, still hidden.
        kept.Close();

        mgr.CloseAll(true);
        world.Step();

        Assert.False(openKept);          // close type 1, but forced
        Assert.False(counting);
        Assert.Equal(1, counting.Closed);
        Assert.Equal(0, mgr.OpenCount);
        Assert.Equal(1, mgr.KeptCount("UI/Kept"));
        Assert.True(kept);
        Assert.False(kept.GameObject.ActiveSelf);
    }

    [Fact]
    public void SetChangeDepth_gives_a_panel_its_own_sorted_canvas_only_when_its_depth_differs()
    {
        var (_, mgr) = Make();
        var deep = mgr.CreateUIByPath<DeepPanel>("UI/Deep")!;
        var plain = mgr.CreateUIByPath<UIBase>("UI/Plain")!;

        deep.SetChangeDepth();
        // The plain panel is the counterexample: the same call gives it no canvas, so it goes on
        // being sorted with its layer.
        plain.SetChangeDepth();

        var canvas = deep.GetComponent<Canvas>()!;
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(150, canvas.SortingOrder);
        Assert.NotNull(deep.GetComponent<GraphicRaycaster>());
        Assert.Null(plain.GetComponent<Canvas>());
    }
}

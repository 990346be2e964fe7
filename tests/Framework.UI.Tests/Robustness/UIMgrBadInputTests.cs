/*
 * Checks that UIMgr and its panels survive bad input: missing templates, empty paths, unknown
 * layers, absent or malformed canvases, and close handlers that throw or close again. The usual
 * pattern is to build the world and the manager, start a LogCapture before the faulty call, and
 * then check three things: the caller gets null or the panel still closes, the log names the
 * cause, and the manager's counts show nothing left over. Where the manager itself meets the fault
 * while being constructed, the capture starts before it.
 */
using Engine;
using Framework.UI.Tests.Support;
using TovBasic.UI;
using Xunit;

namespace Framework.UI.Tests.Robustness;

public class UIMgrBadInputTests
{
    [Fact]
    public void A_missing_template_returns_none_changes_nothing_and_names_the_path()
    {
        var world = new UITestWorld();
        var mgr = new UIMgr(new AssetLoader(""));
        var open = mgr.CreateUIByPath("UI/Plain")!;
        // Counted after the good panel opened, so that the comparison below shows only what the
        // failed requests left behind.
        int objects = world.World.Objects.Count;
        using var log = new LogCapture();

        Assert.Null(mgr.CreateUIByPath("UI/NoSuchPanel"));
        Assert.Null(mgr.CreateUIByPath<UIBase>("UI/NoSuchPanel", true));

        Assert.True(log.WaitFor("UI/NoSuchPanel"));
        Assert.Equal(1, mgr.OpenCount);
        Assert.Equal(objects, world.World.Objects.Count);
        // The open panel took identity 1. Had the two failed requests each used one up, this would
        // return 4.
        Assert.Equal(2, mgr.GetNextGUID()); // no identity was spent
        Assert.True(open);
    }

    [Fact]
    public void A_missing_template_loaded_asynchronously_answers_null_and_can_be_asked_again()
    {
        var world = new UITestWorld();
        var mgr = new UIMgr(new AssetLoader(""));
        using var log = new LogCapture();
        var answers = new List<GameObject?>();
        mgr.CreateUIByPathAsync("UI/NoSuchPanel", go => answers.Add(go));

        Assert.True(world.StepUntil(() => answers.Count == 1));
        Assert.Null(answers[0]);
        // A path left marked as loading would make later requests wait for a load that has already
        // ended.
        Assert.False(mgr.IsLoading("UI/NoSuchPanel"));
        Assert.Equal(0, mgr.OpenCount);
        Assert.True(log.WaitFor("UI/NoSuchPanel"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_path_is_refused_with_a_log_line_and_an_async_caller_still_hears_none(string? path)
    {
        var world = new UITestWorld();
        var mgr = new UIMgr(new AssetLoader(""));
        using var log = new LogCapture();
        var answers = new List<GameObject?>();

        Assert.Null(mgr.CreateUIByPath(path!));
        // No frame is stepped before the check, so the null answer has to come from inside this
        // call.
        mgr.CreateUIByPathAsync(path!, answers.Add);

        Assert.Equal(new GameObject?[] { null }, answers);
        // One line comes from the synchronous request and one from the asynchronous one.
        Assert.Equal(2, log.Lines.Count(l => l.Message == "UIMgr: empty panel path"));
        Assert.Equal(0, mgr.OpenCount);
    }

    [Fact]
    public void A_panel_asking_for_an_unknown_layer_is_refused_with_a_log_line()
    {
        var world = new UITestWorld();
        var mgr = new UIMgr(new AssetLoader(""));
        // The layer is given by the panel's own UIType override, so the refusal depends on the
        // panel and not on the path. The count taken here must hold afterwards, so anything
        // created on the way has to be gone again.
        int objects = world.World.Objects.Count;
        using var log = new LogCapture();

        Assert.Null(mgr.CreateUIByPath("UI/StrayLayer"));
        bool answered = false;
        // The flag turns true only for a null answer. If a panel were delivered, StepUntil would
        // run out of time and the test would fail.
        mgr.CreateUIByPathAsync("UI/StrayLayer", go => answered = go is null);
        Assert.True(world.StepUntil(() => answered));

        Assert.True(log.WaitFor("UI/StrayLayer"));
        Assert.Equal(0, mgr.OpenCount);
        Assert.Equal(objects, world.World.Objects.Count);
    }

    [Fact]
    public void Without_a_canvas_the_root_error_is_logged_under_key_1_and_requests_are_refused()
    {
        var world = new UITestWorld(withCanvas: false);
        // The tag registered for key 1 is what appears in brackets in the expected line. Both the
        // tag and the open key must be in place before the manager is constructed, because its
        // constructor reports the missing root.
        XDebug.AddKeyInfo(1, "mka");
        using var log = new LogCapture();
        using var keys = new OpenLogKeys(1);

        var mgr = new UIMgr(new AssetLoader(""));
        Assert.True(log.WaitFor("[mka]UIRoot not found"));
        Assert.Null(mgr.GetUIParent(UIType.WindowUI));
        Assert.Null(mgr.CreateUIByPath("UI/Plain"));
        Assert.Equal(0, mgr.OpenCount);
    }

    [Fact]
    public void A_hand_made_canvas_without_Main_gets_one_and_panels_open_under_it()
    {
        var world = new UITestWorld(withCanvas: false);
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        using var log = new LogCapture();

        var mgr = new UIMgr(new AssetLoader(""));
        var panel = mgr.CreateUIByPath("UI/Plain")!;

        Assert.True(log.WaitFor("no child \"Main\""));
        var main = canvas.Transform.Find("Main")!;
        // The layers hang directly below the Main that the manager added, so a panel opened in a
        // layer is also a descendant of it.
        Assert.Same(main, mgr.GetUIParent(UIType.WindowUI)!.Parent);
        Assert.True(panel.Transform.IsChildOf(main));
        Assert.Equal(1, mgr.OpenCount);
    }

    [Fact]
    public void A_Canvas_that_is_no_UI_object_builds_no_layers_and_refuses_panels()
    {
        var world = new UITestWorld(withCanvas: false);
        // A plain GameObject matches by name but is not made with CreateUI, which is the
        // difference the manager has to notice.
        new GameObject("Canvas");
        using var log = new LogCapture();

        var mgr = new UIMgr(new AssetLoader(""));

        Assert.True(log.WaitFor("is not a UI object"));
        Assert.Null(mgr.GetUIParent(UIType.WindowUI));
        Assert.Null(mgr.CreateUIByPath("UI/Plain"));
        Assert.Equal(0, mgr.OpenCount);
    }

    [Fact]
    public void A_panel_opened_without_a_manager_closes_itself()
    {
        var world = new UITestWorld();
        var destroyed = GameObject.CreateUI("Loose").AddComponent<CountingPanel>();
        var kept = GameObject.CreateUI("LooseKept").AddComponent<KeptPanel>();

        destroyed.Close();
        kept.Close();
        // Destruction takes effect with the frame, so the step is needed before the panel can test
        // as false. The kept panel stays alive and is only deactivated.
        world.Step();

        Assert.Equal(1, destroyed.Closed);
        Assert.False(destroyed);
        Assert.True(kept);
        Assert.False(kept.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a panel placed without a manager closes itself the same way
    public void A_failing_close_handler_is_logged_and_the_panel_still_closes(bool byHand)
    {
        var world = new UITestWorld();
        var mgr = new UIMgr(new AssetLoader(""));
        // Both panels sit in the window layer, but only the second is known to the manager, so the
        // two rows take different routes through Close.
        var panel = byHand
            ? GameObject.CreateUI("FaultyClose", mgr.GetUIParent(UIType.WindowUI)).AddComponent<FaultyClosePanel>()
            : mgr.CreateUIByPath<FaultyClosePanel>("UI/FaultyClose")!;
        using var log = new LogCapture();

        // The exception from OnClose must not escape here, and must not stop the panel from being
        // destroyed.
        panel.Close();
        world.Step();

        Assert.True(log.WaitFor("close handler failed"));
        Assert.False(panel);
        Assert.Equal(0, mgr.OpenCount);
    }
    [Theory]
    [InlineData("UI/Counting", 0)]
    [InlineData("UI/Kept", 1)]
    public void A_panel_that_closes_itself_again_from_its_close_handler_is_closed_once(string path, int kept)
    {
        var world = new UITestWorld();
        var mgr = new UIMgr(new AssetLoader(""));
        var panel = mgr.CreateUIByPath<UIBase>(path)!;
        int closes = 0;
        // The handler runs in the middle of a close and calls Close again, so the panel must
        // already count as closing by then.
        panel.OnCloseCall = () =>
        {
            if (++closes < 3) panel.Close();   // bounded, so a fault shows as a count, not a stack overflow
        };

        panel.Close();
        world.Step();

        Assert.Equal(1, closes);
        Assert.Equal(0, mgr.OpenCount);
        // A kept panel must be stored once: a second pass through the close would make this 2. The
        // destroyed kind leaves 0.
        Assert.Equal(kept, mgr.KeptCount(path));
    }
}

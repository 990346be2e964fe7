/*
 * Checks how UIMgr answers CreateUIByPathAsync: from one shared load, at once from a panel that is
 * open or kept, or with null when the panel is of another class. Each test builds a UITestWorld
 * first, because the manager looks for the canvas when it is constructed. Loads finish on worker
 * threads, so tests call StepUntil to run frames until the callbacks have arrived, then check the
 * instances and the open count.
 */
using Engine;
using Framework.UI.Tests.Support;
using TovBasic.UI;
using Xunit;

namespace Framework.UI.Tests.Behavior;

public class UIMgrAsyncTests
{
    [Fact]
    public void Requests_made_while_a_path_loads_share_one_instance_in_request_order()
    {
        var world = new UITestWorld();
        var mgr = new UIMgr(new AssetLoader(""));
        var calls = new List<(string who, GameObject? go)>();

        mgr.CreateUIByPathAsync("UI/Counting", go => calls.Add(("first", go)));
        mgr.CreateUIByPathAsync("UI/Counting", _ => throw new InvalidOperationException("a faulty callback"));   // must not starve the later ones
        mgr.CreateUIByPathAsync("UI/Counting", go => calls.Add(("second", go)), onlyOne: false);
        mgr.CreateUIByPathAsync<CountingPanel>("UI/Counting", p => calls.Add(("typed", p?.GameObject)));
        Assert.True(mgr.IsLoading("UI/Counting"));
        Assert.Empty(calls);

        // Three answers are awaited for four requests, because the throwing callback records
        // nothing.
        Assert.True(world.StepUntil(() => calls.Count == 3));
        Assert.Equal(new[] { "first", "second", "typed" }, calls.ConvertAll(c => c.who));
        Assert.NotNull(calls[0].go);
        // One instance serves all the callers, including the one that passed onlyOne: false, since
        // they joined the same load.
        Assert.All(calls, c => Assert.Same(calls[0].go, c.go));
        Assert.Equal(1, mgr.OpenCount);
        Assert.False(mgr.IsLoading("UI/Counting"));
        Assert.Equal("UI/Counting", calls[0].go!.GetComponent<UIBase>()!.UIPath);

        world.Step(5);
        Assert.Equal(3, calls.Count); // each callback once
    }

    [Fact]
    public void An_open_or_kept_panel_answers_an_asynchronous_request_before_it_returns()
    {
        var world = new UITestWorld();
        var mgr = new UIMgr(new AssetLoader(""));
        var open = mgr.CreateUIByPath("UI/Plain", true)!;
        var kept = mgr.CreateUIByPath<KeptPanel>("UI/Kept")!;
        // CloseType 1 makes this hide the panel and keep it, so the request below can get the same
        // instance back.
        kept.Close();

        GameObject? gotOpen = null;
        KeptPanel? gotKept = null;
        mgr.CreateUIByPathAsync("UI/Plain", go => gotOpen = go, onlyOne: true);
        mgr.CreateUIByPathAsync<KeptPanel>("UI/Kept", p => gotKept = p);

        // No frame has been stepped since the requests, so the callbacks must have run inside the
        // calls.
        Assert.Same(open, gotOpen);
        Assert.Same(kept, gotKept);
        Assert.False(mgr.IsLoading("UI/Plain"));
        Assert.False(mgr.IsLoading("UI/Kept"));
    }

    [Fact]
    public void A_typed_request_for_a_panel_of_another_class_gets_null_but_the_panel_opens()
    {
        var world = new UITestWorld();
        var mgr = new UIMgr(new AssetLoader(""));
        bool called = false;
        KeptPanel? got = null;
        // The called flag tells an answer of null from no answer at all.
        mgr.CreateUIByPathAsync<KeptPanel>("UI/Counting", p => { called = true; got = p; });

        Assert.True(world.StepUntil(() => called));
        Assert.Null(got);
        Assert.Equal(1, mgr.OpenCount);
    }
    [Fact]
    public void A_callback_that_asks_for_its_path_again_is_answered_by_a_load_of_its_own()
    {
        var world = new UITestWorld();
        var mgr = new UIMgr(new AssetLoader(""));
        var got = new List<GameObject?>();
        mgr.CreateUIByPathAsync("UI/Counting", go =>
        {
            got.Add(go);
            // This runs while the first load is being answered. It must start a new load and not
            // join the one in progress, hence the two different instances below.
            mgr.CreateUIByPathAsync("UI/Counting", again => got.Add(again));
        });

        Assert.True(world.StepUntil(() => got.Count == 2));
        Assert.NotNull(got[0]);
        Assert.NotNull(got[1]);
        Assert.NotSame(got[0], got[1]);
        Assert.Equal(2, mgr.OpenCount);
        Assert.False(mgr.IsLoading("UI/Counting"));
    }
}

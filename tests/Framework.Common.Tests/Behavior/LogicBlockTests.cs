/*
 * Checks how the static block manager switches between blocks and keeps updating a block that was
 * left until its cache is cleared. The nested Block journals its hooks and can load assets on
 * entry; in stepwise mode its clear runs over several later updates. LogicBlockMgr.OnUpdate is
 * hooked into the frame driver, so tests switch with Goto, step frames, then read the order of
 * hooks from the journal and the number of assets still held from the loader. Because the manager
 * is static, it is cleared before and after each test.
 */
using Engine;
using Framework.Common.Tests.Support;
using TovBasic.Common;
using Xunit;

namespace Framework.Common.Tests.Behavior;

public sealed class LogicBlockTests : IDisposable
{
    /// <summary>A block that journals its hooks and, given a path, loads it into its cache on entry.</summary>
    private sealed class Block : LogicBlockBase
    {
        private readonly List<string> journal;
        private readonly AssetLoader? loader;
        private readonly string[] paths;
        /// <summary>
        /// Chooses how OnEnd gives up the cache: at once through the base class, or entry by entry
        /// during later updates.
        /// </summary>
        private readonly bool stepwise;

        public Block(string id, List<string> journal, AssetLoader? loader = null, bool stepwise = false, params string[] paths) : base(id)
        {
            this.journal = journal;
            this.loader = loader;
            this.paths = paths;
            this.stepwise = stepwise;
        }

        public object? EnteredWith;
        public bool FaultyUpdate;

        public override void OnEnter()
        {
            // Copied during entry because the manager sets the parameter back to null before Goto
            // returns.
            EnteredWith = LogicBlockMgr.Parameter;
            journal.Add("enter " + Id);
            // Without a loader cc stays null, which makes this a block with no cache to clear when
            // it is left.
            if (loader is null) return;
            cc = new CacheCenter();
            foreach (var p in paths) cc.AddReadyCache(new CacheAsset(p, p, loader));
            cc.StartDown();
        }

        public override void OnUpdate()
        {
            journal.Add("update " + Id);
            // Thrown after the journal entry but before the base update, so a faulty block is seen
            // to be updated yet skips the base class's work.
            if (FaultyUpdate) throw new InvalidOperationException("block bug");
            base.OnUpdate();
        }

        public override void OnEnd()
        {
            journal.Add("end " + Id);
            if (!stepwise || cc is null) { base.OnEnd(); return; }
            // The flag stays set until the cache reports the end of its clear. Up to then the left
            // block is still updated; on the frame after that it is dropped.
            clearing = true;
            cc.OnClearOver = () => { clearing = false; journal.Add("cleared " + Id); };
        }
    }

    private readonly ContentFolder content = new ContentFolder().Write("Res/a.txt", "a").Write("Res/b.txt", "b").Write("Res/c.txt", "c");
    private readonly LogCapture log = new(quiet: true);
    private readonly Frames frames = new();
    private readonly List<string> journal = new();
    private readonly AssetLoader loader;

    public LogicBlockTests()
    {
        LogicBlockMgr.Clear();
        loader = new AssetLoader(content.Root);
        frames.EachFrame = LogicBlockMgr.OnUpdate;
    }

    public void Dispose()
    {
        LogicBlockMgr.Clear();
        XDebug.SetLogActive(0);
        log.Dispose();
        content.Dispose();
    }

    private List<string> Frame()
    {
        // Emptied first so that the result holds the hooks of this one frame only. The list
        // returned is a copy, so a later call does not empty it.
        journal.Clear();
        frames.Step();
        // A block's exception is caught and logged by the manager and would otherwise go unnoticed
        // here. Tests with a faulty block therefore step the frames directly.
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Exception);
        return journal.ToList();
    }

    [Fact]
    public void The_entered_block_reads_the_parameter_which_is_then_gone_and_the_current_name_changes_nothing()
    {
        var menu = new Block("menu", journal);
        LogicBlockMgr.AddState(menu);
        LogicBlockMgr.Parameter = 42;

        Assert.Same(menu, LogicBlockMgr.Goto("menu"));
        Assert.Equal(42, menu.EnteredWith);
        Assert.Null(LogicBlockMgr.Parameter);

        LogicBlockMgr.Parameter = "again";
        // The block is already current, so it is not entered again and the parameter is not
        // consumed: it still reads "again" afterwards.
        Assert.Same(menu, LogicBlockMgr.Goto("menu"));
        Assert.Equal("again", LogicBlockMgr.Parameter);
        Assert.Equal(new[] { "enter menu" }, journal);
    }

    [Fact]
    public void An_unknown_name_is_logged_keeps_the_current_block_and_clears_the_parameter()
    {
        XDebug.SetLogActive(LogHelper.MKA);
        // The name registered here is the prefix expected in the logged message, "[mka]".
        XDebug.AddKeyInfo(LogHelper.MKA, "mka");
        var menu = new Block("menu", journal);
        LogicBlockMgr.AddState(menu);
        LogicBlockMgr.Goto("menu");
        LogicBlockMgr.Parameter = 1;

        Assert.Same(menu, LogicBlockMgr.Goto("shop"));

        Assert.Null(LogicBlockMgr.Parameter);
        Assert.Contains(log.Lines, l => l.Message == "[mka]StateMachine no state:shop");
    }

    [Fact]
    public void A_block_loads_its_cache_while_current_and_gives_it_back_at_once_when_left()
    {
        var level = new Block("level", journal, loader, false, "Res/a", "Res/b");
        var menu = new Block("menu", journal);
        LogicBlockMgr.AddState(level);
        LogicBlockMgr.AddState(menu);
        LogicBlockMgr.Goto("level");
        frames.Step(2);

        Assert.Equal("a", level.GetRes<CacheAsset>("Res/a")!.asset!.ToString());
        Assert.Null(level.GetRes<CacheAsset>("Res/none"));
        Assert.Throws<InvalidCastException>(() => level.GetRes<CacheWait>("Res/a"));
        Assert.Null(menu.GetRes<CacheAsset>("Res/a")); // no cache at all

        LogicBlockMgr.Goto("menu");
        // No frame has run since the switch: the base OnEnd released both entries inside Goto. The
        // block is still remembered as left until the next frame.
        Assert.Equal(0, loader.Count);
        Assert.Same(level, LogicBlockMgr.LastCloseBlock);
        Assert.Equal(new[] { "update menu" }, Frame()); // done clearing: not pumped, and forgotten
        Assert.Null(LogicBlockMgr.LastCloseBlock);
    }

    [Fact]
    public void A_left_block_clearing_step_by_step_is_pumped_until_its_clear_is_done()
    {
        var level = new Block("level", journal, loader, true, "Res/a", "Res/b", "Res/c");
        LogicBlockMgr.AddState(level);
        LogicBlockMgr.AddState(new Block("menu", journal));
        LogicBlockMgr.Goto("level");
        frames.Step(3);

        LogicBlockMgr.Goto("menu");
        var frame1 = Frame();
        // The current block is updated before the one that was left.
        Assert.Equal(new[] { "update menu", "update level" }, frame1);
        Assert.Equal(2, loader.Count); // one entry per frame, last first
        // Three entries take four updates: the first left 2 loaded, these two release the rest,
        // and the next one finds nothing left and reports the clear as done.
        frames.Step(2);
        var last = Frame();
        Assert.Equal(new[] { "update menu", "update level", "cleared level" }, last);
        Assert.Equal(0, loader.Count);
        Assert.False(level.HaveCache);

        Assert.Equal(new[] { "update menu" }, Frame());
        Assert.Null(LogicBlockMgr.LastCloseBlock);
    }

    [Fact]
    public void A_current_block_whose_update_throws_is_logged_and_the_left_block_still_finishes_clearing()
    {
        LogicBlockMgr.AddState(new Block("level", journal, loader, true, "Res/a", "Res/b"));
        LogicBlockMgr.AddState(new Block("menu", journal) { FaultyUpdate = true });
        LogicBlockMgr.Goto("level");
        frames.Step(2);
        LogicBlockMgr.Goto("menu");

        // Two entries need two updates to unload and a third to report the end; the fourth frame
        // drops the block. The current block throws in each of these frames.
        frames.Step(4);

        Assert.Contains("cleared level", journal);
        Assert.Equal(0, loader.Count);
        Assert.Null(LogicBlockMgr.LastCloseBlock);
        Assert.Contains(log.Lines, l => l.Message.Contains("block bug"));
    }

    [Fact]
    public void A_left_block_whose_update_throws_is_logged_and_the_next_left_block_still_finishes_clearing()
    {
        // This block is left first, so it is updated ahead of "two"; its exception must not stop
        // the pass before "two" gets its turn.
        LogicBlockMgr.AddState(new Block("one", journal, loader, true, "Res/a") { FaultyUpdate = true });
        LogicBlockMgr.AddState(new Block("two", journal, loader, true, "Res/c"));
        LogicBlockMgr.AddState(new Block("menu", journal));
        LogicBlockMgr.Goto("one");
        LogicBlockMgr.Goto("two");
        frames.Step(1);
        LogicBlockMgr.Goto("menu");
        // "one" has already thrown in the frame before the switch to "menu", so only a rise above
        // this count proves that a later throw was logged too.
        int before = log.Lines.Count(l => l.Message.Contains("block bug"));

        frames.Step(3);

        Assert.Contains("cleared two", journal);
        Assert.True(log.Lines.Count(l => l.Message.Contains("block bug")) > before);
    }

    [Fact]
    public void Two_blocks_left_in_quick_succession_both_finish_clearing()
    {
        LogicBlockMgr.AddState(new Block("one", journal, loader, true, "Res/a", "Res/b"));
        LogicBlockMgr.AddState(new Block("two", journal, loader, true, "Res/c"));
        LogicBlockMgr.AddState(new Block("menu", journal));
        LogicBlockMgr.Goto("one");
        frames.Step(2);
        LogicBlockMgr.Goto("two");
        frames.Step(1); // "two" has loaded; "one" has unloaded one of two entries
        LogicBlockMgr.Goto("menu");

        // Left blocks are updated in the order they were left. Each has one entry still to unload
        // here, so both report their end on the next update.
        Assert.Equal(new[] { "update menu", "update one", "update two" }, Frame());
        Assert.Equal(new[] { "update menu", "update one", "cleared one", "update two", "cleared two" }, Frame());

        // Both are done: both are forgotten in the same frame.
        Assert.Equal(new[] { "update menu" }, Frame());
        Assert.Null(LogicBlockMgr.LastCloseBlock);
        Assert.Equal(0, loader.Count);
    }

    [Fact]
    public void A_block_without_a_cache_is_never_remembered_as_left()
    {
        LogicBlockMgr.AddState(new Block("menu", journal));
        LogicBlockMgr.AddState(new Block("shop", journal));
        LogicBlockMgr.Goto("menu");

        LogicBlockMgr.Goto("shop");

        // Null straight after the switch, with no frame needed to drop the block, since it had
        // nothing to clear.
        Assert.Null(LogicBlockMgr.LastCloseBlock);
        Assert.Equal(new[] { "enter menu", "end menu", "enter shop" }, journal);
    }
}

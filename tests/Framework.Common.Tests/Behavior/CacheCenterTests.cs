/*
 * Drives CacheCenter frame by frame and checks when its entries load, complete and unload. Entries
 * are queued with AddReadyCache, StartDown begins the list, and one OnUpdate per frame moves it
 * on, with events for a finished entry and for the finished list. There are two ways to empty the
 * center: Clear works at once, while assigning OnClearOver makes the updates unload step by step.
 * A shared journal records the frame of each event, and the loader's counts show which handles are
 * still held.
 */
using Engine;
using Framework.Common.Tests.Support;
using TovBasic.Common;
using Xunit;

namespace Framework.Common.Tests.Behavior;

public sealed class CacheCenterTests : IDisposable
{
    /// <summary>Writes its unloads into a journal and waits the frames it is given after each.</summary>
    private sealed class Probe(string key, int wait, List<string> journal) : CacheBase(key)
    {
        public override void OnUnload() => journal.Add("unload " + Key);
        /// <summary>
        /// The center asks for this after an unload to decide how long the next one is held back.
        /// </summary>
        public override int UnloadWait() => wait;
    }

    /// <summary>An entry whose load, done test or unload throws, as a faulty subclass would.</summary>
    private sealed class Faulty(string key, string where) : CacheBase(key)
    {
        public override void OnLoad() => Fail("load");
        // One whose load threw would never become done by itself.
        public override bool IsDone => where != "load" && Fail("done");
        public override void OnUnload() => Fail("unload");

        /// <summary>
        /// Throws only in the step named by the constructor argument. Elsewhere it returns true,
        /// which lets IsDone report completion for the steps that do not fail.
        /// </summary>
        private bool Fail(string what) => where == what ? throw new InvalidOperationException("entry bug") : true;
    }

    private readonly ContentFolder content = new ContentFolder()
        .Write("Data/a.txt", "alpha").Write("Data/b.txt", "beta").Write("Data/c.txt", "gamma");
    private readonly LogCapture log = new(quiet: true);
    private readonly Frames frames = new();
    private readonly CacheCenter cc = new();
    private readonly List<string> journal = new();
    private readonly AssetLoader loader;

    public CacheCenterTests()
    {
        loader = new AssetLoader(content.Root);
        // Ties the center to the frames: each step runs one update, so frame numbers in the
        // journal count updates as well.
        frames.EachFrame = cc.OnUpdate;
        // Subscribed before any test adds its own listeners, so the journal is written even when a
        // later listener throws.
        cc.OnCacheDownOver += cb => journal.Add($"frame {frames.World.Clock.FrameCount}: {cb.Key}");
        cc.OnDownOver += () => journal.Add($"frame {frames.World.Clock.FrameCount}: all");
        // Turns on the SYS log channel and gives it the name that appears as "[sys]" in the
        // expected messages.
        XDebug.SetLogActive(LogHelper.SYS);
        XDebug.AddKeyInfo(LogHelper.SYS, "sys");
    }

    public void Dispose()
    {
        // The log switch is static, so leaving it on would carry over into other tests.
        XDebug.SetLogActive(0);
        log.Dispose();
        content.Dispose();
    }

    private int Frame => frames.World.Clock.FrameCount;

    [Fact]
    public void An_empty_list_is_done_inside_StartDown_and_a_second_start_is_refused()
    {
        cc.StartDown();

        // The list completes in the frame of the call itself, without an update, and the center
        // counts as having data although nothing was stored.
        Assert.Equal(new[] { $"frame {Frame}: all" }, journal);
        Assert.True(cc.HaveData);

        cc.StartDown();
        Assert.Single(journal);
        Assert.Contains(log.Lines, l => l.Message == "[sys]CacheCenter Have Data");
    }

    [Fact]
    public void Synchronous_entries_complete_one_per_frame_in_list_order()
    {
        foreach (var k in new[] { "a", "b", "c" }) cc.AddReadyCache(new CacheAsset(k, "Data/" + k, loader));
        int start = Frame;

        cc.StartDown();
        frames.Step(3);

        // An entry's frame is the start plus its place in the list, even though these loads need
        // no waiting. The list is announced in the same frame as its last entry.
        Assert.Equal(new[] { $"frame {start + 1}: a", $"frame {start + 2}: b", $"frame {start + 3}: c", $"frame {start + 3}: all" }, journal);
        Assert.Equal("beta", cc.Get("b")!.asset!.ToString());
        Assert.Null(cc.Get("missing"));
        Assert.Equal(3, loader.Count);
    }

    /// <summary>
    /// A wait of 0 still takes one frame, the same as a wait of 1, because completion is noticed
    /// only in an update.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void A_wait_entry_takes_its_frames_before_the_next_entry_starts(int waitFrames, int doneAfter)
    {
        cc.AddReadyCache(new CacheWait("pause", waitFrames));
        cc.AddReadyCache(new CacheAsset("a", "Data/a", loader));
        int start = Frame;

        cc.StartDown();
        // Stops one frame short of completion; for the cases that need a single frame this is a
        // step of zero.
        frames.Step(doneAfter - 1);
        Assert.Empty(journal);
        // The entry after the wait has not even asked the loader yet, so entries do not load side
        // by side.
        Assert.Null(loader.Find("Data/a", typeof(EngineObject)));

        frames.Step();
        Assert.Equal(new[] { $"frame {start + doneAfter}: pause" }, journal);
        Assert.NotNull(loader.Find("Data/a", typeof(EngineObject))); // started in the same frame

        frames.Step();
        Assert.Equal($"frame {start + doneAfter + 1}: a", journal[1]);
    }

    [Fact]
    public void An_async_entry_completes_once_the_worker_has_handed_it_over()
    {
        cc.AddReadyCache(new CacheAssetAsync("b", "Data/b", typeof(TextAsset), loader));
        cc.StartDown();

        // Waits for the worker outside the frame count, so the result does not depend on how fast
        // the file is read.
        Assert.True(loader.WaitForLoads());
        frames.Step(); // the handle completes in this frame's update step, after the cache asked
        frames.Step();

        var entry = Assert.IsType<CacheAssetAsync>(cc.Get("b"));
        Assert.Null(entry.Error);
        Assert.NotNull(loader.Find("Data/b", typeof(TextAsset))); // asked for the entry's own type
        Assert.Equal("beta", Assert.IsType<TextAsset>(entry.asset).Text);
        // Takes the text after the colon and the space, so "frame 7: all" gives "all" whatever the
        // frame number is.
        Assert.Equal("all", journal[^1][(journal[^1].IndexOf(':') + 2)..]);
    }

    [Fact]
    public void A_missing_asset_is_stored_with_its_error_and_only_the_stepwise_clear_unloads_it()
    {
        cc.AddReadyCache(new CacheAsset("gone", "Data/none", loader));
        cc.StartDown();
        frames.Step();

        var entry = cc.Get("gone")!;
        Assert.Equal("no asset", entry.Error);
        Assert.Null(entry.asset);
        Assert.Contains(log.Lines, l => l.Message == "[sys]no asset:gone" && l.Level == LogLevel.Error);

        cc.Clear(null);
        Assert.Equal(1, loader.Count); // kept: Clear skips failed entries

        // A second center on the same loader, updated by hand because the frames drive only the
        // first. Its load raises the missing asset's reference count from 1 to 2.
        var again = new CacheCenter();
        again.AddReadyCache(new CacheAsset("gone", "Data/none", loader));
        again.StartDown();
        again.OnUpdate();
        // Assigning the callback is what requests the stepwise clear; the next update then unloads
        // the failed entry, which Clear would have skipped.
        again.OnClearOver = () => { };
        again.OnUpdate();
        Assert.Equal(1, loader.Count); // this center's reference is back, the first center's stays
        Assert.Equal(1, loader.Find("Data/none", typeof(EngineObject))!.RefCount);
    }

    // Nothing will ever load without a loader: the entry must end with its error, not stall the list.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_entry_without_a_loader_ends_with_its_error_and_the_list_goes_on(bool async)
    {
        cc.AddReadyCache(async ? new CacheAssetAsync("lost", "Data/a", null!) : new CacheAsset("lost", "Data/a", null!));
        cc.AddReadyCache(new CacheAsset("b", "Data/b", loader));
        cc.StartDown();
        // One frame ends the entry that has no loader, the other completes b.
        frames.Step(2);

        Assert.Equal("no asset loader", cc.Get("lost")!.Error);
        Assert.Null(cc.Get("lost")!.asset);
        Assert.Equal("beta", cc.Get("b")!.asset!.ToString());
        Assert.EndsWith(": all", journal[^1]);

        cc.OnClearOver = () => journal.Add("cleared");
        // Two frames unload the two entries from last to first, and the third calls the callback.
        frames.Step(3);
        Assert.Equal("cleared", journal[^1]);
        Assert.Equal(0, loader.Count);
    }

    [Fact]
    public void A_subscriber_that_throws_is_logged_and_neither_the_list_nor_the_later_subscribers_miss_a_thing()
    {
        // Both throwing listeners stand between the journal and the later subscribers, so the list
        // below fills only if each listener is called on its own.
        cc.OnCacheDownOver += _ => throw new InvalidOperationException("entry listener bug");
        cc.OnDownOver += () => throw new InvalidOperationException("list listener bug");
        var after = new List<string>();
        cc.OnCacheDownOver += cb => after.Add(cb.Key);
        cc.OnDownOver += () => after.Add("all");
        cc.AddReadyCache(new CacheAsset("a", "Data/a", loader));
        cc.AddReadyCache(new CacheAsset("b", "Data/b", loader));

        cc.StartDown();
        frames.Step(2);

        Assert.Equal(new[] { "a", "b", "all" }, after);
        // The entry listener throws once for a and once for b, the list listener only once.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Exception && l.Message.Contains("entry listener bug")));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("list listener bug"));
    }

    [Theory]
    [InlineData("load")]
    [InlineData("done")]
    [InlineData("unload")]
    public void An_entry_that_throws_is_logged_and_neither_the_list_nor_the_clear_is_left_waiting(string where)
    {
        cc.AddReadyCache(new CacheAsset("a", "Data/a", loader));
        cc.AddReadyCache(new Faulty("bad", where));
        cc.AddReadyCache(new CacheAsset("c", "Data/c", loader));
        int start = Frame;

        cc.StartDown();
        // One frame more than the three entries need, so a second announcement would show up in
        // the journal.
        frames.Step(4);

        // The faulty entry takes its one frame like the others, wherever it throws, and c follows
        // on time.
        Assert.Equal(new[] { $"frame {start + 1}: a", $"frame {start + 2}: bad", $"frame {start + 3}: c", $"frame {start + 3}: all" }, journal);
        // An entry that throws only on unload has loaded normally, so it has no error at this
        // point.
        Assert.Equal(where != "unload", cc.Get("bad")!.Error is not null); // a load that threw counts as failed
        bool over = false;
        cc.Clear(() => over = true);
        Assert.True(over);
        // The handles of a and c are given back even when the entry between them throws while it
        // is unloaded.
        Assert.Equal(0, loader.Count);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("entry bug"));
    }

    [Fact]
    public void A_duplicate_key_is_logged_and_the_later_entry_wins()
    {
        var first = new CacheAsset("k", "Data/a", loader);
        var second = new CacheAsset("k", "Data/b", loader);
        cc.AddReadyCache(first);
        cc.AddReadyCache(second);

        cc.StartDown();
        // The shared key is no reason to skip an entry: both load, each in its own frame, and the
        // second replaces the first in the map.
        frames.Step(2);

        Assert.Same(second, cc.Get("k"));
        Assert.Contains(log.Lines, l => l.Message == "[sys]CacheCenter Have Data:k");
        cc.Clear(null);
        // The replaced entry can no longer be reached by its key, yet its handle must be back as
        // well, or the count would stay at 1.
        Assert.Equal(0, loader.Count);
    }

    [Fact]
    public void Clear_gives_every_handle_back_and_calls_over_at_once()
    {
        foreach (var k in new[] { "a", "b" }) cc.AddReadyCache(new CacheAsset(k, "Data/" + k, loader));
        cc.StartDown();
        frames.Step(2);
        bool over = false;

        cc.Clear(() => over = true);

        Assert.True(over);
        Assert.False(cc.HaveData);
        Assert.Null(cc.Get("a"));
        Assert.Equal(0, loader.Count);
        cc.StartDown(); // allowed again after a clear
        Assert.True(cc.HaveData);
    }

    [Fact]
    public void Clear_during_a_load_still_stores_and_announces_the_entry_in_the_emptied_map()
    {
        cc.AddReadyCache(new CacheAssetAsync("a", "Data/a", loader));
        cc.AddReadyCache(new CacheAsset("b", "Data/b", loader));
        cc.StartDown();

        // Called while a is loading and b is still queued: b is dropped, while a stays the current
        // entry and finishes later.
        cc.Clear(null);
        Assert.True(loader.WaitForLoads());
        frames.Step(2);

        Assert.NotNull(cc.Get("a"));
        Assert.Null(cc.Get("b"));
        Assert.EndsWith(": all", journal[^1]);
        // The late entry is in the map, but it keeps nothing loaded after the clear.
        Assert.Equal(0, loader.Count);
    }

    [Fact]
    public void The_stepwise_clear_unloads_last_to_first_and_a_wait_holds_the_next_step()
    {
        foreach (var (key, wait) in new[] { ("first", 0), ("second", 3), ("third", 0) }) cc.AddReadyCache(new Probe(key, wait, journal));
        cc.StartDown();
        frames.Step(3);
        // Removes the lines of the three loads, so that only the unloading is compared.
        journal.Clear();
        int start = Frame;

        cc.OnClearOver = () => journal.Add($"frame {Frame}: over");
        var byFrame = new List<string>();
        for (int i = 1; i <= 6; i++)
        {
            frames.Step();
            byFrame.Add(journal.Count > 0 ? string.Join(",", journal) : "-");
            journal.Clear();
        }

        // The entry third waits 0, so second follows in the next frame. The wait of 3 after second
        // leaves one empty frame before first is unloaded, and the callback gets a frame of its
        // own. The last "-" shows that it runs only once.
        Assert.Equal(new[] { "unload third", "unload second", "-", "unload first", $"frame {start + 5}: over", "-" }, byFrame);
        Assert.False(cc.HaveData);
        // The center resets the callback after calling it; a new stepwise clear needs a new
        // assignment.
        Assert.Null(cc.OnClearOver);
        Assert.Null(cc.Get("first"));

        // The emptied list is ready for a new one: only its own entries load.
        cc.AddReadyCache(new Probe("next", 0, journal));
        cc.StartDown();
        frames.Step(2);
        // The entry completes in the first of the two frames, hence the minus one; the second
        // frame adds nothing.
        Assert.Equal(new[] { $"frame {Frame - 1}: next", $"frame {Frame - 1}: all" }, journal);
    }

    [Fact]
    public void An_entry_unloaded_twice_gives_its_handle_back_only_once()
    {
        var other = loader.Load("Data/a", typeof(EngineObject)); // another holder of the same asset
        var entry = new CacheAsset("a", "Data/a", loader);
        // Called directly, without a center, so the test alone decides how often the entry is
        // unloaded.
        entry.OnLoad();

        entry.OnUnload();
        entry.OnUnload();

        Assert.Null(entry.asset);
        // The count goes from 2 to 1 on the first unload. A second release would take the
        // reference that belongs to the other holder.
        Assert.Equal(1, other.RefCount);
    }

    [Fact]
    public void A_null_entry_is_logged_and_skipped_and_a_removed_listener_hears_nothing()
    {
        int heard = 0;
        // Kept in variables because removing a listener needs an equal delegate; the same lambda
        // written out again would not match.
        Action<CacheBase> onEntry = _ => heard++;
        Action onAll = () => heard++;
        cc.OnCacheDownOver += onEntry;
        cc.OnDownOver += onAll;
        cc.OnCacheDownOver -= onEntry;
        cc.OnDownOver -= onAll;

        cc.AddReadyCache(null!);
        cc.AddReadyCache(new CacheAsset("a", "Data/a", loader));
        cc.StartDown();
        frames.Step();

        Assert.Equal(0, heard);
        // The null ahead of it in the list neither stops the loading nor costs a frame: one step
        // completes a.
        Assert.NotNull(cc.Get("a"));
        Assert.EndsWith(": all", journal[^1]);
        Assert.Contains(log.Lines, l => l.Message == "[sys]CacheCenter null cache");
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Exception);
    }
}

/*
 * Checks ObjectPool and PoolManager through the order of the strings they hand out and destroy.
 * Creation functions deliver through a callback and number their results, so a name such as "new1"
 * tells a made object from a returned one. Destruction functions record their argument in a list.
 * The manager tests add a key to both functions and check when a key's pool comes into being,
 * which limit it keeps and when it goes away.
 */
using Framework.Common.Tests.Support;
using TovBasic.Common;
using Xunit;

namespace Framework.Common.Tests.Api;

public sealed class PoolTests : IDisposable
{
    private readonly LogCapture log = new(quiet: true);
    private readonly List<string> destroyed = new();
    private int made;

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Builds a pool with either function left out on request. The number in a new name comes from
    /// a field, and xUnit makes a new instance for each test, so counting starts at "new1" every
    /// time.
    /// </summary>
    private ObjectPool<string> Pool(bool create = true, bool destroy = true) => new(
        create ? cb => cb("new" + ++made) : null,
        destroy ? v => destroyed.Add(v) : null);

    [Fact]
    public void Objects_come_back_oldest_first_and_new_ones_are_made_when_none_is_idle()
    {
        var pool = Pool();
        pool.Add("a");
        pool.Add("b");

        // The array is filled from left to right: two idle objects come out first, and only the
        // third call finds the pool empty and creates.
        Assert.Equal(new[] { "a", "b", "new1" }, new[] { pool.Get(), pool.Get(), pool.Get() });
        string? async = null;
        pool.Add("c");
        // With an object idle the callback runs before GetAsync returns, which is why the next
        // line can check it without a frame step.
        pool.GetAsync(v => async = v);
        Assert.Equal("c", async);
        pool.Add("d");
        pool.GetAsync(null!); // no one to hand it to: it stays idle
        Assert.Equal("d", pool.Get());
    }

    [Fact]
    public void Past_the_limit_a_returned_object_is_destroyed_and_a_later_limit_trims_nothing()
    {
        var pool = Pool();
        pool.SetMaxLimit(2);
        // With a limit of 2, "a" and "b" fill the pool and "c" is destroyed as it is added.
        foreach (var v in new[] { "a", "b", "c" }) pool.Add(v);

        Assert.Equal(new[] { "c" }, destroyed);
        // A lower limit acts on later returns only, so both idle objects remain although the limit
        // is now 1.
        pool.SetMaxLimit(1);
        Assert.Equal(2, pool.Count);

        pool.Clear();
        Assert.Equal(new[] { "c", "a", "b" }, destroyed);
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void A_destruction_that_throws_on_clear_is_logged_and_the_others_are_still_destroyed_and_none_handed_out_again()
    {
        var pool = new ObjectPool<string>(cb => cb("new" + ++made), v =>
        {
            // Thrown for the middle object, so that there is one destruction before the failure
            // and one after it.
            if (v == "b") throw new InvalidOperationException("destroy bug");
            destroyed.Add(v);
        });
        foreach (var v in new[] { "a", "b", "c" }) pool.Add(v);

        pool.Clear();

        Assert.Equal(new[] { "a", "c" }, destroyed);
        Assert.Equal(0, pool.Count);
        // The name "new1" shows that the pool had to create: "b", whose destruction failed, is not
        // left idle.
        Assert.Equal("new1", pool.Get());
        Assert.Contains(log.Errors, e => e.Contains("destroy bug"));
    }

    [Fact]
    public void An_object_given_back_while_the_pool_is_cleared_stays_idle()
    {
        var destroyed = new List<string>();
        ObjectPool<string>? pool = null;
        // The variable is declared as null beforehand because the destruction function refers to
        // the pool that is still being constructed.
        pool = new ObjectPool<string>(null, v =>
        {
            destroyed.Add(v);
            // Returns an object from inside Clear. The clear must cover only what was idle when it
            // began, so "back" is neither destroyed nor lost.
            if (v == "a") pool!.Add("back");
        });
        pool.Add("a");
        pool.Add("b");

        pool.Clear();

        Assert.Equal(new[] { "a", "b" }, destroyed);
        // This pool has no creation function, so "back" can only be the object that stayed idle.
        Assert.Equal("back", pool.Get());
    }

    [Fact]
    public void Without_functions_an_empty_pool_gives_none_and_drops_what_it_cannot_keep()
    {
        var pool = Pool(create: false, destroy: false);
        bool called = false;
        // Starts as a value no pool delivers, so the null checked below proves that the callback
        // was given null.
        string? got = "unset";

        Assert.Null(pool.Get());
        pool.GetAsync(v => { called = true; got = v; });
        pool.Add("idle"); // emptied by Clear even with no one to destroy it
        // A limit of 0 keeps nothing: "x" is dropped on return, with no function to receive it.
        pool.SetMaxLimit(0);
        pool.Add("x");
        pool.Clear();

        Assert.True(called);
        Assert.Null(got);
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void A_creation_that_delivers_on_a_later_frame_reaches_GetAsync_but_not_Get()
    {
        var frames = new Frames();
        // Each request posts its creation to the world, and the counter rises only when the posted
        // action runs. Get's request therefore becomes "late1" and GetAsync's becomes "late2".
        var pool = new ObjectPool<string>(cb => frames.World.Post(() => cb("late" + ++made)), null);
        string? async = null;

        Assert.Null(pool.Get());
        pool.GetAsync(v => async = v);
        Assert.Null(async);
        frames.Step();

        Assert.Equal("late2", async);
        Assert.Equal(0, pool.Count); // the object made for Get came too late and was dropped
    }

    [Fact]
    public void A_manager_passes_its_keys_and_keeps_one_pool_per_key()
    {
        var calls = new List<string>();
        var mgr = new PoolManager<int, string>((k, cb) => cb("made" + k), (k, v) => calls.Add($"{k}:{v}"));
        // Set before any pool exists; the pool for key 1 takes this limit when the first Add
        // creates it.
        mgr.SetMaxLimit(1);
        mgr.Add(1, "one");
        mgr.Add(1, "extra");
        mgr.SetMaxLimit(5); // pool 1 keeps its limit of one
        mgr.Add(1, "more");

        // The pool for key 1 still holds "one", so "extra" and "more" both exceed its limit and
        // are destroyed with their key.
        Assert.Equal(new[] { "1:extra", "1:more" }, calls);
        Assert.Equal("one", mgr.Get(1));
        Assert.Equal("made1", mgr.Get(1));
        string? async = null;
        mgr.GetAsync(7, v => async = v);
        Assert.Equal("made7", async);
        Assert.Equal("made9", mgr.Get(9)); // a first Get makes the key's pool too
        Assert.True(mgr.HasPool(9));

        mgr.Add(2, "two");
        mgr.Clear(3); // no pool: nothing
        mgr.Clear(2);
        Assert.Equal("2:two", calls[^1]);
        Assert.False(mgr.HasPool(2));
        mgr.Add(1, "back");
        mgr.ClearAll();
        // Only "back" is idle at this point, since the objects made for keys 7 and 9 were handed
        // out, so it is the last one destroyed.
        Assert.Equal(("1:back", 0), (calls[^1], mgr.Count));
    }

    [Fact]
    public void A_manager_without_a_creation_function_makes_pools_only_when_given_objects()
    {
        var mgr = new PoolManager<string, string>(null, null);
        string? async = "unset";

        Assert.Null(mgr.Get("k"));
        mgr.GetAsync("k", v => async = v);
        Assert.Null(async);
        Assert.False(mgr.HasPool("k"));

        mgr.Add("k", "kept");
        Assert.True(mgr.HasPool("k"));
        Assert.Equal("kept", mgr.Get("k"));
        Assert.Null(mgr.Get("k")); // the pool's own creation gives none
        // Reset so that the null below must come from this second callback, not from the one
        // before.
        async = "unset";
        mgr.GetAsync("k", v => async = v); // an emptied pool still answers, at once
        Assert.Null(async);
    }

    [Fact]
    public void A_null_key_is_logged_and_changes_nothing()
    {
        var mgr = new PoolManager<string, string>((k, cb) => cb("made"), null);
        string? async = "unset";

        Assert.Null(mgr.Get(null!));
        mgr.GetAsync(null!, v => async = v);
        mgr.Add(null!, "x");
        mgr.Clear(null!);

        Assert.Null(async);
        Assert.Equal(0, mgr.Count);
        // Cuts the method name out of each message: from after "PoolManager." up to the first
        // colon, so "PoolManager.Get: no key; ignored" gives "Get". The order of the names also
        // shows one log line per call.
        Assert.Equal(new[] { "Get", "GetAsync", "Add", "Clear" },
            log.Lines.Where(l => l.Message.EndsWith(": no key; ignored", StringComparison.Ordinal)).Select(l => l.Message["PoolManager.".Length..l.Message.IndexOf(':')]));
    }
}

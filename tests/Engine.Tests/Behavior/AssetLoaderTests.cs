/*
 * Pins down the reference counting and completion rules of `AssetLoader` and its `AssetHandle`.
 * Loads of one path and type share a handle, each load takes a reference, and the release that
 * brings the count to zero unloads the asset and drops the handle from the loader. Listeners do
 * not run inside the call that registers them but in a later frame, so the tests step a
 * `TestWorld` to see them. Each test creates its world before its loader, and the constructor
 * selects the shared test content first.
 */
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Behavior;

public class AssetLoaderTests
{
    public AssetLoaderTests() => ContentFixture.Use();

    /// <summary>
    /// Async reads finish on a worker after an unknown number of frames, so tests wait for a
    /// condition instead of stepping a fixed count.
    /// </summary>
    private static void StepUntil(TestWorld w, Func<bool> condition) => SceneLoadTests.StepUntil(w, condition);

    [Fact]
    public void LoadsOfOnePathShareAHandleAndTheLastReleaseUnloads()
    {
        var w = new TestWorld();
        var loader = new AssetLoader("");

        var first = loader.Load<TextAsset>("Config/Notes");
        var second = loader.Load<TextAsset>("Config/Notes");

        Assert.Same(first, second);
        Assert.Equal((2, true), (first.RefCount, first.IsDone));
        Assert.Equal("hello notes", first.Get<TextAsset>()!.Text);
        Assert.Equal(1, loader.Count);

        // Both variables name one handle, so `Release` and `Unload` each give back one of its two
        // references: 2, then 1 with the asset still held, then 0 and unloaded.
        first.Release();
        Assert.NotNull(first.Asset);
        loader.Unload(second);
        Assert.True(first.IsUnloaded);
        Assert.Null(first.Asset);
        Assert.Equal(0, loader.Count);

        var again = loader.Load<TextAsset>("Config/Notes");
        // An unloaded handle is not revived; the path gets a new one that starts counting at 1.
        Assert.NotSame(first, again);
        Assert.Equal(1, again.RefCount);
    }

    [Fact]
    public void OverReleasingIsLoggedAndChangesNothing()
    {
        var w = new TestWorld();
        var loader = new AssetLoader("");
        var h = loader.Load<TextAsset>("Config/Notes");
        // A second live handle shows that the surplus release takes nothing from its neighbours:
        // its count and the loader's count both stay at 1.
        var other = loader.Load<Tuning>("Config/Tuning");
        h.Release();
        using var log = new LogCapture();

        h.Release();
        // A null handle has to be accepted without throwing.
        loader.Unload(null);

        Assert.Single(log.Errors, m => m.Contains("Config/Notes") && m.Contains("released more often"));
        Assert.Equal(1, other.RefCount);
        Assert.Equal(1, loader.Count);
    }

    [Fact]
    public void ARetainNeedsItsOwnReleaseAndAnUnloadedHandleCannotBeRetained()
    {
        var w = new TestWorld();
        var loader = new AssetLoader("");
        var h = loader.Load<TextAsset>("Config/Notes");

        // `Retain` returns the handle itself and lifts the count from 1 to 2, so the first release
        // below leaves it loaded and the second unloads it.
        Assert.Same(h, h.Retain());
        h.Release();
        Assert.Equal((1, false), (h.RefCount, h.IsUnloaded));
        Assert.Equal("hello notes", h.Get<TextAsset>()!.Text);
        h.Release();
        Assert.True(h.IsUnloaded);

        using var log = new LogCapture();
        // Retaining at zero logs an error and leaves the count at 0, because the asset has already
        // been let go.
        h.Retain();

        Assert.Single(log.Errors, m => m.Contains("Config/Notes") && m.Contains("load it again"));
        Assert.Equal((0, true), (h.RefCount, h.IsUnloaded));
        Assert.Null(h.Asset);
        Assert.Null(loader.Find("Config/Notes", typeof(TextAsset)));
    }

    [Fact]
    public void AMissingAssetGivesADoneHandleHoldingNothing()
    {
        var w = new TestWorld();
        var loader = new AssetLoader("");
        using var log = new LogCapture();

        // A failed load still returns a finished handle, so callers test `Asset` or `Error` rather
        // than the handle for null.
        var h = loader.Load<GameObject>("UI/Nope");

        Assert.NotNull(h);
        Assert.True(h.IsDone);
        Assert.Null(h.Asset);
        Assert.Contains(log.Warnings, m => m.Contains("UI/Nope"));
        Assert.Equal("not found", h.Error);

        // A file that is there but cannot be read keeps the reason it failed.
        var broken = loader.Load<Texture2D>("Broken/NotAnImage");
        Assert.True(broken.IsDone);
        Assert.Null(broken.Asset);
        Assert.False(string.IsNullOrEmpty(broken.Error));
        Assert.NotEqual("not found", broken.Error);
    }

    [Fact]
    public void AsyncRequestsForOnePathShareOneLoadAndListenersRunOnTheMainThreadInRequestOrder()
    {
        var w = new TestWorld();
        var loader = new AssetLoader("");
        var calls = new List<string>();
        // Taken on the test's own thread, which also steps the world, and compared with the thread
        // each listener ran on.
        int mainThread = Environment.CurrentManagedThreadId;
        int[] threads = new int[2];

        var a = loader.LoadAsync<GameObject>("Prefabs/Npc", h => { calls.Add("a"); threads[0] = Environment.CurrentManagedThreadId; });
        var b = loader.LoadAsync<GameObject>("Prefabs/Npc", h => { calls.Add("b"); threads[1] = Environment.CurrentManagedThreadId; });
        // Adding a listener takes no reference: the count stays at 2 for two loads although three
        // listeners wait.
        a.AddListener(_ => calls.Add("late"));

        Assert.Same(a, b);
        Assert.Equal(2, a.RefCount);
        Assert.Empty(calls);
        StepUntil(w, () => calls.Count == 3);

        Assert.Equal(new[] { "a", "b", "late" }, calls);
        Assert.Equal(new[] { mainThread, mainThread }, threads);
        // The loaded prefab is a template that belongs to no world.
        Assert.Null(a.Get<GameObject>()!.World);
        // Extra frames would expose a listener that is run twice.
        w.Step(3);
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void AListenerAddedToAFinishedHandleRunsInTheNextFrameNotInsideTheCall()
    {
        var w = new TestWorld();
        var loader = new AssetLoader("");
        var h = loader.Load<TextAsset>("Config/Notes");
        int called = 0;

        var again = loader.LoadAsync<TextAsset>("Config/Notes", _ => called++);

        Assert.Same(h, again);
        Assert.Equal(0, called);
        w.Step();
        Assert.Equal(1, called);
    }

    [Fact]
    public void ASyncLoadFinishesAnAsyncLoadInFlightAndItsListenersStillRunOnce()
    {
        var w = new TestWorld();
        var loader = new AssetLoader("");
        int called = 0;

        var pending = loader.LoadAsync<Tuning>("Config/Tuning", _ => called++);
        // The synchronous request cannot wait for a frame, so it must complete the shared handle
        // before returning.
        var now = loader.Load<Tuning>("Config/Tuning");

        Assert.Same(pending, now);
        Assert.True(now.IsDone);
        Assert.Equal(9.5f, now.Get<Tuning>()!.Gravity);
        StepUntil(w, () => called > 0);
        w.Step(2);
        Assert.Equal(1, called);
    }

    [Fact]
    public void ALoadReleasedBeforeItCompletesCallsNoListenerAndCanBeLoadedAgain()
    {
        var w = new TestWorld();
        var loader = new AssetLoader("");
        int called = 0;

        var h = loader.LoadAsync<Tuning>("Config/Tuning", _ => called++);
        // This gives back the only reference while the read is still under way, so the later
        // completion finds an unloaded handle and must leave it empty.
        h.Release();
        Assert.True(h.IsUnloaded);
        Assert.Equal(0, loader.Count);
        Assert.True(loader.WaitForLoads()); // the completion waits in the main-thread queue
        w.Step(3);

        Assert.Equal(0, called);
        Assert.Null(h.Asset);
        Assert.Equal(9.5f, loader.Load<Tuning>("Config/Tuning").Get<Tuning>()!.Gravity);
    }

    [Fact]
    public void AListenerOfAFinishedHandleReleasedBeforeTheNextFrameIsNotCalled()
    {
        var w = new TestWorld();
        var loader = new AssetLoader("");
        var h = loader.Load<TextAsset>("Config/Notes");
        int called = 0;

        loader.LoadAsync<TextAsset>("Config/Notes", _ => called++);
        // Two releases are needed because `Load` and `LoadAsync` each took a reference; the handle
        // is at zero before the frame that would have called the listener.
        h.Release();
        h.Release();
        w.Step(2);

        Assert.True(h.IsUnloaded);
        Assert.Equal(0, called);
    }

    [Fact]
    public void AHandleBoundToAnObjectIsReleasedWhenTheObjectIsDestroyed()
    {
        var w = new TestWorld();
        var loader = new AssetLoader("");
        var h = loader.Load<GameObject>("Prefabs/Npc");
        var kept = loader.Load<GameObject>("Prefabs/Npc");
        var panel = EngineObject.Instantiate(h.Get<GameObject>()!);
        // One of the two references now belongs to `panel`. The other stays with `kept`, so the
        // counts run 2, then 1 when the panel goes, then 0.
        loader.ReleaseWith(h, panel);

        EngineObject.Destroy(panel.Transform.GetChild(0).GameObject); // a child going does not count
        w.Step();
        Assert.Equal(2, h.RefCount);

        EngineObject.Destroy(panel);
        // `Destroy` is deferred, so the reference is still held until the frame has run.
        Assert.Equal(2, h.RefCount);
        w.Step();

        Assert.Equal(1, h.RefCount);
        kept.Release();
        Assert.True(h.IsUnloaded);
    }

    // An owner that is already gone never raises its destruction: the reference is given back at once.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHandleBoundToNoOwnerOrADestroyedOneIsReleasedAtOnce(bool destroyedOwner)
    {
        var w = new TestWorld();
        var loader = new AssetLoader("");
        var h = loader.Load<TextAsset>("Config/Notes");
        var owner = new GameObject("gone");
        w.World.DestroyImmediate(owner);

        loader.ReleaseWith(h, destroyedOwner ? owner : null!);

        Assert.True(h.IsUnloaded);
        Assert.Equal(0, loader.Count);
    }

    [Fact]
    public void AThrowingListenerIsLoggedTheOthersStillRunAndARemovedOneIsNotCalled()
    {
        var w = new TestWorld();
        var loader = new AssetLoader("");
        var calls = new List<string>();
        Action<AssetHandle> removed = _ => calls.Add("removed");
        using var log = new LogCapture(quiet: true);

        // The throwing listener is registered first, so "after" can only be recorded if the
        // exception does not end the round of calls.
        var h = loader.LoadAsync<TextAsset>("Config/Notes", _ => throw new InvalidOperationException("listener broke"));
        h.AddListener(removed);
        h.AddListener(_ => calls.Add("after"));
        // Removal needs the delegate that was added, hence the variable; a second lambda written
        // the same way would not be equal to it.
        h.RemoveListener(removed);
        StepUntil(w, () => calls.Count > 0);
        w.Step(2);

        Assert.Equal(new[] { "after" }, calls);
        Assert.Contains(log.Errors, m => m.Contains("listener broke"));
    }

    [Fact]
    public void ABasePathScopesTheLoader()
    {
        var w = new TestWorld();
        // The base path is put in front of each requested path, so "Notes" here reaches the same
        // text as "Config/Notes" with an empty base.
        var relative = new AssetLoader("Config");
        // A rooted base folder works as well as one relative to the content.
        var absolute = new AssetLoader(Path.Combine(ContentFixture.Root, "UI"));

        Assert.Equal("hello notes", relative.Load<TextAsset>("Notes").Get<TextAsset>()!.Text);
        Assert.NotNull(absolute.Load<SpriteAtlas>("Icons").Get<SpriteAtlas>()!.GetSprite("red"));
    }
}

/*
 * Drives a small simulated world frame by frame and checks when lifecycle hooks run, when
 * destruction takes effect and what happens when a hook or listener throws. Private behaviours
 * append a word to a list from their hooks; a test builds objects, advances frames through the
 * test world and compares the list with the expected sequence. The lists of Recorder and Meddler
 * and the hook name in Thrower are static, so they outlive a test: code that compares them has to
 * clear or set them at the right point. The setup frame is often stepped first and its calls
 * discarded, so that the comparison covers just the frames under test.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Behavior;

public class LifecycleOrderTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static, so that calls from several recorders land in one sequence. It keeps entries from
        /// earlier tests, so clear it before reading it.
        /// </summary>
        public static readonly List<string> Calls = new();
        /// <summary>
        /// Assigned after AddComponent returns, so awake and enable are recorded with the empty
        /// tag.
        /// </summary>
        public string Tag = "";
        protected internal override void Awake() => Calls.Add(Tag + ":awake");
        protected internal override void OnEnable() => Calls.Add(Tag + ":enable");
        protected internal override void Start() => Calls.Add(Tag + ":start");
        protected internal override void FixedUpdate() => Calls.Add(Tag + ":fixed");
        protected internal override void Update() => Calls.Add(Tag + ":update");
        protected internal override void LateUpdate() => Calls.Add(Tag + ":late");
        protected internal override void OnBeforeDraw() => Calls.Add(Tag + ":draw");
        protected internal override void OnDisable() => Calls.Add(Tag + ":disable");
        protected internal override void OnDestroy() => Calls.Add(Tag + ":destroy");
    }

    [Fact]
    public void FirstFrameRunsCreationEnableStartStepUpdateLateInOrder()
    {
        Recorder.Calls.Clear();
        // Frame and physics step are both 0.02 s, so one frame runs exactly one fixed step and the
        // expected list holds a single ":fixed".
        var w = new TestWorld(0.02);
        var go = new GameObject("a");
        go.AddComponent<Recorder>().Tag = "a";
        Assert.Equal(new[] { ":awake", ":enable" }, Recorder.Calls); // hooks run inside AddComponent, before Tag is set
        Recorder.Calls.Clear();

        // Start waits for the first frame and runs ahead of that frame's fixed step, unlike awake
        // and enable, which already ran during creation.
        w.Step();

        Assert.Equal(new[] { "a:start", "a:fixed", "a:update", "a:late" }, Recorder.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBeforeDrawHookRunsAfterTheLateHooksOnlyWhenTheBackendDraws(bool draws)
    {
        var w = new TestWorld(0.02);
        w.Backend.DrawsFrames = draws;
        new GameObject("a").AddComponent<Recorder>().Tag = "a";
        // Uses up the first frame with its start call, so that the two frames compared below are
        // alike.
        w.Step();
        Recorder.Calls.Clear();

        w.Step(2);

        var frame = draws ? new[] { "a:fixed", "a:update", "a:late", "a:draw" } : new[] { "a:fixed", "a:update", "a:late" };
        // Repeating the frame shows that the draw hook closes one frame before the next one's
        // fixed step begins.
        Assert.Equal(frame.Concat(frame), Recorder.Calls);
    }

    [Fact]
    public void DestructionIsDeferredToTheEndOfTheFrameAndTheObjectThenCountsAsNone()
    {
        Recorder.Calls.Clear();
        var w = new TestWorld(0.02);
        var go = new GameObject("victim");
        var rec = go.AddComponent<Recorder>();
        var child = new GameObject("child");
        // The child has no behaviour of its own; it is there to show that destroying the parent
        // takes the subtree along.
        child.Transform.SetParent(go.Transform, false);
        w.Step();
        Recorder.Calls.Clear();

        EngineObject.Destroy(go);
        // Engine objects overload the comparison with null, so this asks whether the object still
        // counts as alive. Until the frame ends it does, and path lookups find it and its child.
        Assert.True(go != null);
        Assert.Same(go, GameObject.Find("victim"));
        Assert.Same(child, GameObject.Find("victim/child"));

        w.Step();

        // The variables still hold their references; it is the overloaded operator that reports
        // them as none after the frame.
        Assert.True(go == null);
        Assert.True(rec == null);
        Assert.Null(GameObject.Find("victim"));
        Assert.Null(GameObject.Find("victim/child"));
        // The doomed object gets its full last frame, and disable and destroy follow the late
        // hook. The tag was never set, hence the bare colons.
        Assert.Equal(new[] { ":fixed", ":update", ":late", ":disable", ":destroy" }, Recorder.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATransformAloneIsNotDestroyedEitherWayAndItsObjectKeepsIt(bool immediate)
    {
        var w = new TestWorld(0.02);
        var go = new GameObject("kept");
        using var log = new LogCapture(quiet: true);

        // Both ways of destroying must refuse a transform. The deferred one may act as late as the
        // end of the frame, so a step follows before anything is checked.
        if (immediate) w.World.DestroyImmediate(go.Transform);
        else EngineObject.Destroy(go.Transform);
        w.Step();

        Assert.True(go.Transform != null);
        // Compares references: the object must still hand out the same transform, not a
        // replacement.
        Assert.Same(go.Transform, go.GetComponent<Transform>());
        Assert.Contains(log.Errors, m => m.Contains("transform cannot be destroyed"));
    }

    [Fact]
    public void AThrowingListenerOfObjectDestructionIsLoggedAndTheWholeObjectStillGoes()
    {
        var w = new TestWorld(0.02);
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, false);
        var heard = new List<string>();
        // The thrower subscribes first on purpose. A plain multicast call would stop at its
        // exception and the second listener would hear nothing, so this fails unless listeners are
        // guarded one by one.
        w.World.GameObjectDestroyed += _ => throw new InvalidOperationException("listener broke");
        w.World.GameObjectDestroyed += go => heard.Add(go.Name);
        using var log = new LogCapture(quiet: true);

        EngineObject.Destroy(parent);
        w.Step();

        // The parent is announced before its child, and the exception raised for the parent does
        // not keep the child from being destroyed.
        Assert.Equal(new[] { "parent", "child" }, heard);
        Assert.DoesNotContain(child, w.World.Objects);
        Assert.True(child == null);
        Assert.Contains(log.Errors, m => m.Contains("listener broke"));
    }

    [Fact]
    public void AThrowingBeforeUpdateHookIsLoggedAndTheOtherHooksAndTheFrameGoOn()
    {
        var w = new TestWorld();
        var ran = new List<string>();
        // Subscribed ahead of the recording hook, so the exception has something to cut off if it
        // is not caught per hook.
        w.World.BeforeUpdate += () => throw new InvalidOperationException("driver broke");
        w.World.BeforeUpdate += () => ran.Add("second driver");
        w.World.Post(() => ran.Add("posted"));
        using var log = new LogCapture(quiet: true);

        w.Step();

        // Also fixes the order within a frame: posted actions run after the hooks of BeforeUpdate.
        Assert.Equal(new[] { "second driver", "posted" }, ran);
        Assert.Contains(log.Errors, m => m.Contains("driver broke"));
    }

    /// <summary>
    /// Changes its own object from inside its destruction hooks. Mode selects the change and is
    /// also the prefix of the recorded calls, so a test case's text has to match the strings
    /// compared here exactly.
    /// </summary>
    private sealed class Meddler : Behaviour
    {
        public static readonly List<string> Calls = new();
        public string Mode = "";

        /// <summary>
        /// On creation this runs inside AddComponent, before Mode is assigned, so a new component
        /// records ":enable" without a prefix.
        /// </summary>
        protected internal override void OnEnable() => Calls.Add(Mode + ":enable");

        protected internal override void OnDisable()
        {
            Calls.Add(Mode + ":disable");
            // The added component gets the mode "added", which matches no branch, so its own
            // disable does not add yet another one.
            if (Mode == "adds a component when disabled") GameObject.AddComponent<Meddler>().Mode = "added";
        }

        protected internal override void OnDestroy()
        {
            Calls.Add(Mode + ":destroy");
            // Re-enters the destruction already in progress. The expected lists hold a single
            // destroy call, so the nested request must not run this hook again; otherwise it would
            // recurse without end.
            if (Mode == "destroys itself when destroyed") World.Current.DestroyImmediate(this);
            // Matches by prefix so that the case ending in "alone" takes this branch as well.
            if (Mode.StartsWith("destroys its object when destroyed", StringComparison.Ordinal)) World.Current.DestroyImmediate(GameObject);
            if (Mode == "leaves its parent when destroyed") Transform.SetParent(null);
            if (Mode == "switches itself back on when destroyed")
            {
                // Switching off and on while dying must call neither OnDisable nor OnEnable: the
                // expected list for this mode ends with the destroy call.
                Enabled = false;
                Enabled = true;
            }
        }
    }

    /// <summary>
    /// The first case is the longest: the component is disabled, the one it adds is enabled, then
    /// the first is destroyed, and finally the newcomer is disabled and destroyed too. Nothing
    /// added during destruction may survive it.
    /// </summary>
    [Theory]
    [InlineData("adds a component when disabled", new[] { "adds a component when disabled:disable", ":enable", "adds a component when disabled:destroy", "added:disable", "added:destroy" })]
    [InlineData("destroys itself when destroyed", new[] { "destroys itself when destroyed:disable", "destroys itself when destroyed:destroy" })]
    [InlineData("destroys its object when destroyed", new[] { "destroys its object when destroyed:disable", "destroys its object when destroyed:destroy" })]
    [InlineData("destroys its object when destroyed alone", new[] { "destroys its object when destroyed alone:disable", "destroys its object when destroyed alone:destroy" })]
    [InlineData("leaves its parent when destroyed", new[] { "leaves its parent when destroyed:disable", "leaves its parent when destroyed:destroy" })]
    [InlineData("switches itself back on when destroyed", new[] { "switches itself back on when destroyed:disable", "switches itself back on when destroyed:destroy" })]
    public void HooksThatMeddleWithTheirDyingObjectDoNotBreakItsDestruction(string mode, string[] calls)
    {
        var w = new TestWorld(0.02);
        var go = new GameObject("dying");
        var meddler = go.AddComponent<Meddler>();
        meddler.Mode = mode;
        w.Step();
        // Drops the enable call from creation, leaving just what the destruction causes.
        Meddler.Calls.Clear();
        using var log = new LogCapture(quiet: true);

        // For the "alone" case just the component is destroyed, and its OnDestroy then takes the
        // whole object down. In the other cases the object is the target from the start. Both
        // routes must end with the object gone.
        EngineObject.Destroy(mode.EndsWith("alone", StringComparison.Ordinal) ? meddler : go);
        w.Step();

        Assert.Equal(calls, Meddler.Calls);
        Assert.True(go == null);
        Assert.DoesNotContain(go, w.World.Objects);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void PhysicsStepsFollowGameTime()
    {
        Recorder.Calls.Clear();
        // A frame of 0.05 s holds two and a half fixed steps, so the remainder has to carry over
        // between frames. If it were dropped, four frames would give 8 steps instead of 10.
        var w = new TestWorld(0.05);
        new GameObject().AddComponent<Recorder>();
        w.Step(4); // 0.2 s of game time = 10 steps of 0.02 s
        Assert.Equal(10, Recorder.Calls.Count(c => c == ":fixed"));
        // Expecting exactly 10 relies on this static counter starting from zero with the world.
        Assert.Equal(10, Time.FixedStepCount);
    }

    private sealed class AppWatcher : Behaviour
    {
        /// <summary>
        /// Kept per instance, so watchers are compared separately and no clearing between tests is
        /// needed.
        /// </summary>
        public readonly List<string> Calls = new();
        protected internal override void OnApplicationPause(bool paused) => Calls.Add(paused ? "pause" : "resume");
        protected internal override void OnApplicationQuit() => Calls.Add("quit");
    }

    [Fact]
    public void FocusLossPausesFocusGainResumesOnceEachAndShutdownQuits()
    {
        var w = new TestWorld();
        var watcher = new GameObject("app").AddComponent<AppWatcher>();
        w.Step(2);
        // Running with focus is the starting state and reports nothing; a call needs a change.
        Assert.Empty(watcher.Calls);

        w.Backend.Focused = false;
        // Three frames without focus must still give one "pause": the hook follows the change of
        // focus, not the state in each frame.
        w.Step(3);
        w.Backend.Focused = true;
        w.Step(3);
        // Quit comes straight from the shutdown, with no further frame stepped.
        w.Loop.Shutdown();

        Assert.Equal(new[] { "pause", "resume", "quit" }, watcher.Calls);
    }

    [Fact]
    public void ADestroyedObjectOrComponentCountsAsNoneInEveryLookupAndCast()
    {
        var w = new TestWorld(0.02);
        var hidden = new GameObject("hidden");
        var hiddenRec = hidden.AddComponent<Recorder>();
        // Deactivated after its recorder was added, so the component exists but belongs to an
        // inactive object.
        hidden.SetActive(false);
        var wall = PhysicsScene.Box("Wall", new Vector3(5f, 0f, 0f), Vector3.One, layer: 10);
        var wallRec = wall.AddComponent<Recorder>();
        var keeper = new GameObject("keeper");
        var dropped = keeper.AddComponent<Recorder>();
        w.Step();
        Assert.True(keeper.Transform.TryGetComponent<Recorder>(out var found));
        Assert.Same(dropped, found);
        // The hidden recorder was created first, yet the default search passes over it because its
        // object is inactive. Including inactive ones puts it at the front, as the next check
        // shows.
        Assert.Same(wallRec, EngineObject.FindObjectOfType<Recorder>());
        Assert.Same(hiddenRec, EngineObject.FindObjectsOfType<Recorder>(includeInactive: true)[0]);
        // The line from 0 to 10 crosses the wall between 4.5 and 5.5. This hit is the control for
        // the miss expected after the destruction.
        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(10f, 0f, 0f), out _, LayerMask.GetMask("Wall"), QueryTriggerInteraction.Ignore));

        // Three kinds of loss at once: an active object with a collider, an inactive object, and a
        // single component whose object lives on.
        EngineObject.Destroy(wall);
        EngineObject.Destroy(hidden);
        EngineObject.Destroy(dropped);
        w.Step();

        // Checks the reference itself, so a lookup has to return a true null and not a destroyed
        // object that merely compares equal to null.
        Assert.Null(EngineObject.FindObjectOfType<Recorder>(includeInactive: true));
        Assert.Empty(EngineObject.FindObjectsOfType<Recorder>(includeInactive: true));
        Assert.Null(keeper.GetComponent<Recorder>());
        Assert.False(keeper.TryGetComponent<Recorder>(out var none));
        Assert.Null(none);
        Assert.Same(keeper, GameObject.Find("keeper"));
        Assert.Null(GameObject.Find("Wall"));
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(10f, 0f, 0f), out _, LayerMask.GetMask("Wall"), QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void ADelayedDestroyWaitsForItsGameTimeAndThenRunsTheHooks()
    {
        Recorder.Calls.Clear();
        // Frames of 0.1 s put the 0.25 s delay between the second frame (0.2 s) and the third (0.3
        // s).
        var w = new TestWorld(0.1);
        var go = new GameObject("later");
        var other = new GameObject("keeps its object");
        var rec = other.AddComponent<Recorder>();
        rec.Tag = "c";
        w.Step();
        Recorder.Calls.Clear();

        EngineObject.Destroy(go, 0.25f);
        EngineObject.Destroy(rec, 0.25f);
        w.Step(2);
        Assert.True(go != null && rec != null);
        Time.TimeScale = 0f; // paused game time holds the destruction back too
        // If the delay ran on real frames, these three would bring it to 0.5 s and destroy both.
        w.Step(3);
        Assert.True(go != null && rec != null);
        Time.TimeScale = 1f;

        // Game time goes from 0.2 to 0.3 s and passes the delay, so both requests fall due in this
        // frame.
        w.Step();

        Assert.True(go == null);
        Assert.True(rec == null);
        Assert.True(other != null);
        Assert.Null(other.GetComponent<Recorder>());
        // The recorder went on logging its per-frame hooks while it waited, so the list is
        // filtered down to the two calls of the destruction.
        Assert.Equal(new[] { "c:disable", "c:destroy" }, Recorder.Calls.Where(c => c is "c:disable" or "c:destroy"));
        EngineObject.Destroy(go, 0.1f); // again, on what is gone: nothing
        w.Step(2);
    }

    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// Static because awake and enable run inside AddComponent, before a field of the new
        /// instance could be set.
        /// </summary>
        public static string Hook = "";
        public readonly List<string> Calls = new();
        private void Run(string hook)
        {
            // Recorded before the throw, so a hook that fails still shows that it ran.
            Calls.Add(hook);
            if (hook == Hook) throw new InvalidOperationException("hook broke: " + hook);
        }
        protected internal override void Awake() => Run("awake");
        protected internal override void OnEnable() => Run("enable");
        protected internal override void Start() => Run("start");
        protected internal override void Update() => Run("update");
        protected internal override void OnDisable() => Run("disable");
        protected internal override void OnDestroy() => Run("destroy");
    }

    [Theory]
    [InlineData("awake")]
    [InlineData("enable")]
    [InlineData("start")]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void AHookThatThrowsIsLoggedAndTheObjectLivesAndDiesAsUsual(string hook)
    {
        var w = new TestWorld(0.02);
        using var log = new LogCapture(quiet: true);
        Thrower.Hook = hook;
        var go = new GameObject("brittle");
        var thrower = go.AddComponent<Thrower>();
        // A second thrower on the same object shows that the exception of the first does not keep
        // the next component from its hook.
        var second = go.AddComponent<Thrower>();
        w.Step(2);
        EngineObject.Destroy(go);
        w.Step();
        // Static state would carry over to later tests, so it is emptied before the assertions,
        // which may end the test early.
        Thrower.Hook = "";

        var all = new[] { "awake", "enable", "start", "update", "update", "update", "disable", "destroy" }; // the frame of the destroy runs its update too
        Assert.Equal(all, thrower.Calls);
        Assert.Equal(all, second.Calls);
        Assert.True(go == null);
        Assert.DoesNotContain(go, w.World.Objects);
        // One error per component, since each tested hook runs once in a lifetime. Update runs
        // three times here and is not among the cases.
        Assert.Equal(2, log.Errors.Count(m => m.Contains("hook broke: " + hook)));
    }

    [Fact]
    public void PostedActionsRunInOrderInTheNextFrameAndAThrowingOneStopsNoneOfTheRest()
    {
        var w = new TestWorld();
        var ran = new List<string>();
        using var log = new LogCapture(quiet: true);
        var worker = new Thread(() =>
        {
            w.World.Post(() => ran.Add($"first@{Time.FrameCount}"));
            w.World.Post(() => throw new InvalidOperationException("posted bug"));
            w.World.Post(() =>
            {
                ran.Add($"third@{Time.FrameCount}");
                w.World.Post(() => ran.Add($"posted meanwhile@{Time.FrameCount}"));
            });
        });
        worker.Start();
        // Joining the worker makes sure that the posts are queued before the list is inspected and
        // the frames run.
        worker.Join();
        Assert.Empty(ran);

        // The third frame has nothing queued and would reveal an action that ran twice.
        w.Step(3);

        Assert.Equal(new[] { "first@1", "third@1", "posted meanwhile@2" }, ran);
        Assert.Single(log.Errors, m => m.Contains("posted bug"));
    }

    private sealed class BrittleWatcher : Behaviour
    {
        /// <summary>
        /// Filled before the throw in both hooks, so the list shows calls that ended in an
        /// exception.
        /// </summary>
        public readonly List<string> Calls = new();
        protected internal override void OnApplicationPause(bool paused)
        {
            Calls.Add(paused ? "pause" : "resume");
            throw new InvalidOperationException("pause broke");
        }
        protected internal override void OnApplicationQuit()
        {
            Calls.Add("quit");
            throw new InvalidOperationException("quit broke");
        }
    }

    [Fact]
    public void APauseOrQuitHookThatThrowsLeavesTheOthersHearingIt()
    {
        var w = new TestWorld();
        using var log = new LogCapture(quiet: true);
        // Created before the well-behaved watcher, so that an uncaught exception would have
        // someone left to cut off.
        var brittle = new GameObject("first").AddComponent<BrittleWatcher>();
        var watcher = new GameObject("second").AddComponent<AppWatcher>();
        w.Step();

        w.Backend.Focused = false;
        w.Step();
        w.Backend.Focused = true;
        w.Step();
        w.Loop.Shutdown();

        Assert.Equal(new[] { "pause", "resume", "quit" }, brittle.Calls);
        Assert.Equal(new[] { "pause", "resume", "quit" }, watcher.Calls);
        // Pause and resume share one hook and both throw "pause broke"; the quit adds the third
        // error.
        Assert.Equal(3, log.Errors.Count(m => m.Contains("broke")));
    }
}

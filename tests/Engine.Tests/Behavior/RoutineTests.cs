/*
 * Checks in which frame a routine resumes after each kind of wait, and what ends it early, by
 * stepping a simulated world by hand. The private iterators append words, often with
 * Time.FrameCount, to a Host's list; a test starts them, calls Step and compares the list with the
 * expected order and frames. StartCoroutine runs an iterator at once up to its first yield, so the
 * first entry carries the frame count of the call itself. Every test makes its TestWorld before
 * its first GameObject, whose constructor is handed no world.
 */
using System.Collections;
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Behavior;

public class RoutineTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();
    }

    /// <summary>
    /// Chains several kinds of wait, so one that resumes a frame early or late changes the number
    /// in the next entry. The last entry has no number; its place alone shows that this iterator
    /// waited for the nested one.
    /// </summary>
    private static IEnumerator Sequence(Host h)
    {
        h.Log.Add($"begin@{Time.FrameCount}");
        yield return null;
        h.Log.Add($"frame@{Time.FrameCount}");
        yield return new WaitForSeconds(0.1f);
        h.Log.Add($"seconds@{Time.FrameCount}");
        yield return WaitForEndOfFrame.Instance;
        h.Log.Add($"eof@{Time.FrameCount}");
        // Yielding an IEnumerator makes the scheduler run it to its end first. It starts at the
        // end of frame 4, so its one-frame wait is over in frame 5.
        yield return Nested(h);
        h.Log.Add("after-nested");
    }

    private static IEnumerator Nested(Host h)
    {
        yield return null;
        h.Log.Add($"nested@{Time.FrameCount}");
    }

    [Fact]
    public void WaitsResumeOnTheExpectedFrames()
    {
        var w = new TestWorld(0.05);
        var host = new GameObject("h").AddComponent<Host>();
        w.Step(); // frame 1
        host.StartCoroutine(Sequence(host));
        w.Step(6);
        // frame 2 yields a frame, 0.1 s of game time then elapses by frame 4 (game time 0.2 >= 0.1 + 0.1).
        Assert.Equal(new[] { "begin@1", "frame@2", "seconds@4", "eof@4", "nested@5", "after-nested" }, host.Log);
    }

    [Fact]
    public void DeactivatingTheOwnerStopsItsRoutines()
    {
        var w = new TestWorld();
        var host = new GameObject("h").AddComponent<Host>();
        var c = host.StartCoroutine(Forever(host));
        w.Step(2);
        host.GameObject.SetActive(false);
        // Taken after the deactivation, so a single further tick fails the comparison, however
        // many ticks came before.
        int count = host.Log.Count;
        w.Step(3);
        Assert.Equal(count, host.Log.Count);
        Assert.True(c.IsDone);

        using var log = new LogCapture(quiet: true);
        var late = host.StartCoroutine(Forever(host)); // on an inactive object: refused, never run
        w.Step(2);
        Assert.True(late.IsDone);
        Assert.Equal(count, host.Log.Count);
        Assert.Contains(log.Messages, m => m.StartsWith("Routine not started", StringComparison.Ordinal));
    }

    /// <summary>
    /// The objects are active again before the next frame, so a scheduler that looked at the active
    /// state once per frame would miss the change. The end has to be settled by the
    /// SetActive(false) call, and has to reach the child through its parent.
    /// </summary>
    [Fact]
    public void DeactivatingAnAncestorStopsRoutinesBelowItEvenWhenSwitchedBackOnAtOnce()
    {
        var w = new TestWorld();
        var parent = new GameObject("parent").AddComponent<Host>();
        var child = new GameObject("child").AddComponent<Host>();
        child.Transform.SetParent(parent.Transform, false);
        var onParent = parent.StartCoroutine(Forever(parent));
        var onChild = child.StartCoroutine(Forever(child));
        w.Step(2);

        parent.GameObject.SetActive(false);
        parent.GameObject.SetActive(true);
        w.Step(2);

        Assert.True(onParent.IsDone);
        Assert.True(onChild.IsDone);
    }

    /// <summary>
    /// Throws gets through its first run and fails when resumed, so the exception arises inside
    /// Step and not inside StartCoroutine. Step must not let it out, and the other routine on the
    /// same host must go on.
    /// </summary>
    [Fact]
    public void AnExceptionInARoutineIsLoggedAndEndsOnlyThatRoutine()
    {
        var w = new TestWorld();
        var host = new GameObject("h").AddComponent<Host>();
        using var log = new LogCapture(quiet: true);
        var bad = host.StartCoroutine(Throws());
        var good = host.StartCoroutine(Forever(host));
        w.Step(2);
        Assert.True(bad.IsDone);
        Assert.False(good.IsDone);
        Assert.Contains(log.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// Has no end of its own, so its coroutine becomes done only when something stops it.
    /// </summary>
    private static IEnumerator Forever(Host h)
    {
        while (true)
        {
            h.Log.Add("tick");
            yield return null;
        }
    }

    private static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("boom");
    }

    private static IEnumerator WaitThenNote(Host h, object wait, string name)
    {
        yield return wait;
        h.Log.Add($"{name}@{Time.FrameCount}");
    }

    private static IEnumerator FrameThenEndOfFrame(Host h)
    {
        yield return null;
        yield return WaitForEndOfFrame.Instance;
        h.Log.Add("end of frame");
    }

    private static IEnumerator FrameThenStopAll(Host h)
    {
        yield return null;
        // The caller's own routine is among those stopped, yet the iterator runs on to its next
        // yield. That is why "stopped all" is logged and "ran on" never is.
        h.StopAllCoroutines();
        h.Log.Add("stopped all");
        yield return null;
        h.Log.Add("ran on");
    }

    private static IEnumerator EndOfFrameThenStopAll(Host h)
    {
        yield return WaitForEndOfFrame.Instance;
        h.StopAllCoroutines();
        h.Log.Add("stopped all");
    }

    /// <summary>
    /// In one frame the first host's routine resumes and moves on to wait for the frame's end, then
    /// the second's stops everything on its own host while the scheduler is still going through its
    /// routines. This must raise no error and must leave the first host's routine alone.
    /// </summary>
    [Fact]
    public void StoppingAllRoutinesFromARoutineWorksAfterAnotherMovedToTheEndOfTheFrame()
    {
        var w = new TestWorld();
        var first = new GameObject("first").AddComponent<Host>();
        var second = new GameObject("second").AddComponent<Host>();
        using var log = new LogCapture(quiet: true);
        first.StartCoroutine(FrameThenEndOfFrame(first));
        var stopper = second.StartCoroutine(FrameThenStopAll(second));

        w.Step(3);

        Assert.Empty(log.Errors);
        Assert.Equal(new[] { "end of frame" }, first.Log);
        Assert.Equal(new[] { "stopped all" }, second.Log);
        Assert.True(stopper.IsDone);
    }

    /// <summary>
    /// Both routines wait for the end of frame 1. The one started first resumes first and stops the
    /// other, which must then be skipped although it was due at the same moment.
    /// </summary>
    [Fact]
    public void StoppingAllRoutinesAtTheEndOfTheFrameStopsTheOnesWaitingForTheSameEnd()
    {
        var w = new TestWorld();
        var host = new GameObject("h").AddComponent<Host>();
        host.StartCoroutine(EndOfFrameThenStopAll(host));
        var waiting = host.StartCoroutine(WaitThenNote(host, WaitForEndOfFrame.Instance, "resumed"));

        w.Step(2);

        Assert.Equal(new[] { "stopped all" }, host.Log);
        Assert.True(waiting.IsDone);
    }

    [Theory]
    [InlineData("frame")]
    [InlineData("seconds")]
    [InlineData("end of frame")]
    [InlineData("until")]
    public void StoppingOneRoutineEndsOnlyThatOneWhateverItWaitsFor(string kind)
    {
        var w = new TestWorld();
        var host = new GameObject("h").AddComponent<Host>();
        // Called once per routine, so the timed and conditional waits are separate objects, while
        // null and WaitForEndOfFrame.Instance are shared by both routines. Stopping one must
        // therefore not go by what it waits for.
        object Wait() => kind switch
        {
            "frame" => null!,
            "seconds" => new WaitForSeconds(0.01f),
            "end of frame" => WaitForEndOfFrame.Instance,
            _ => new WaitUntil(() => Time.FrameCount >= 2),
        };
        var stopped = host.StartCoroutine(WaitThenNote(host, Wait(), "stopped"));
        var kept = host.StartCoroutine(WaitThenNote(host, Wait(), "kept"));

        host.StopCoroutine(stopped);
        host.StopCoroutine(null);
        w.Step(4);

        Assert.True(stopped.IsDone);
        Assert.True(kept.IsDone);
        // Cuts an entry such as "kept@2" down to "kept", since the frame differs with the kind of
        // wait.
        Assert.Equal(new[] { "kept" }, host.Log.Select(l => l.Split('@')[0]));
        Assert.Equal(0, w.World.Routines.Count);
    }

    /// <summary>
    /// The condition is false through frame 3 and turns true between steps, so the routine resumes
    /// in frame 4. The throwing condition is logged a single time, which shows that it is not asked
    /// again once its routine has ended.
    /// </summary>
    [Fact]
    public void WaitUntilResumesOnTheFrameItsConditionHoldsAndAThrowingConditionEndsTheRoutine()
    {
        var w = new TestWorld();
        var host = new GameObject("h").AddComponent<Host>();
        using var log = new LogCapture(quiet: true);
        bool open = false;
        var waiting = host.StartCoroutine(WaitThenNote(host, new WaitUntil(() => open), "open"));
        var broken = host.StartCoroutine(WaitThenNote(host, new WaitUntil(() => throw new InvalidOperationException("no door")), "broken"));

        w.Step(3);
        Assert.False(waiting.IsDone);
        open = true;
        w.Step(2);

        Assert.Equal(new[] { "open@4" }, host.Log);
        Assert.True(broken.IsDone);
        Assert.Single(log.Errors, e => e.Contains("no door", StringComparison.Ordinal));
    }

    [Fact]
    public void TimeScaleSlowsGameTimeStepsAndGameTimeWaitsButNotRealTime()
    {
        var w = new TestWorld(0.1);
        var host = new GameObject("h").AddComponent<Host>();
        // Each 0.1 s frame now adds 0.05 s of game time, so the 0.12 s wait is over at 0.15 s and
        // the real-time wait of 0.15 s at 0.2 s.
        Time.TimeScale = 0.5f;
        host.StartCoroutine(WaitThenNote(host, new WaitForSeconds(0.12f), "game"));
        host.StartCoroutine(WaitThenNote(host, new WaitForSecondsRealtime(0.15f), "real"));

        w.Step(4);

        Assert.Equal(4, Time.FrameCount);
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.2f, Time.GameTime, 4);
        Assert.Equal(0.4f, Time.RealtimeSinceStartup, 4);
        Assert.Equal(10, Time.FixedStepCount); // 0.2 s of game time in steps of 0.02 s
        Assert.Equal(new[] { "real@2", "game@3" }, host.Log); // 0.12 s of game time take three frames, 0.15 s of real time two
    }

    /// <summary>
    /// Waits end on whole frames: at 0.05 s per frame, 0.12 s is passed at 0.15 s, in frame 3. The
    /// frames after that would show a second firing. The doomed callback writes to the surviving
    /// host's list, so it would be seen if it ran.
    /// </summary>
    [Fact]
    public void InvokeRunsOnceAfterGameSecondsAndNotAtAllOnceItsOwnerIsDestroyed()
    {
        var w = new TestWorld(0.05);
        var host = new GameObject("h").AddComponent<Host>();
        var doomed = new GameObject("d").AddComponent<Host>();
        host.Invoke(() => host.Log.Add($"fired@{Time.FrameCount}"), 0.12f);
        doomed.Invoke(() => host.Log.Add("doomed fired"), 0.12f);
        EngineObject.Destroy(doomed.GameObject);

        w.Step(6);

        Assert.Equal(new[] { "fired@3" }, host.Log);
    }

    private static IEnumerator Frames(List<string> log, int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
        log.Add($"inner ends@{Time.FrameCount}");
    }

    private static IEnumerator AwaitOther(Host h, Host other, string mode)
    {
        h.Log.Add($"begin@{Time.FrameCount}");
        if (mode == "a plain value") yield return 5;
        else
        {
            // The inner routine writes to the waiter's list, so the expected arrays also fix the
            // order between the two. Started at frame 1 with three yields, it resumes in frames 2,
            // 3 and 4 and ends in the last.
            var inner = other.StartCoroutine(Frames(h.Log, 3));
            if (mode == "a stopped routine") other.StopCoroutine(inner);
            // Destruction waits for the end of the frame, so the waiter resumes in frame 3, one
            // frame before the inner routine would have run out.
            if (mode == "a routine whose owner goes") EngineObject.Destroy(other.GameObject);
            yield return inner;
        }
        h.Log.Add($"resumed@{Time.FrameCount}");
    }

    // Waiting on another routine resumes once that one is over, however it ended; a value the
    // scheduler does not know waits one frame.
    [Theory]
    [InlineData("a routine that runs out", new[] { "begin@1", "inner ends@4", "resumed@4" })]
    [InlineData("a stopped routine", new[] { "begin@1", "resumed@2" })]
    [InlineData("a routine whose owner goes", new[] { "begin@1", "resumed@3" })] // the owner goes at the end of frame 2
    [InlineData("a routine on an inactive object", new[] { "begin@1", "resumed@2" })]
    [InlineData("a plain value", new[] { "begin@1", "resumed@2" })]
    public void ARoutineThatYieldsAnotherResumesWhenThatOneIsDone(string mode, string[] log)
    {
        var w = new TestWorld(0.05);
        var host = new GameObject("h").AddComponent<Host>();
        var other = new GameObject("other").AddComponent<Host>();
        using var capture = new LogCapture(quiet: true);
        // Has to come before the routine starts: the start on the inactive object is then refused,
        // and yielding the refused coroutine costs one frame, as with a stopped one.
        if (mode == "a routine on an inactive object") other.GameObject.SetActive(false);
        w.Step(); // frame 1
        host.StartCoroutine(AwaitOther(host, other, mode));
        w.Step(6);

        Assert.Equal(log, host.Log);
    }
}

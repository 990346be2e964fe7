/*
 * Checks that a settled world runs frames without allocating while it holds behaviours that cannot
 * start, an end-of-frame routine and crates on a floor. After 100 warm-up frames,
 * SteadyAllocations.Measure repeats batches of 100, and only the last batch has to be zero. The
 * counters in Ticker and ContactRecorder then prove that the work went on meanwhile.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using TestSupport;
using Xunit;

namespace Engine.Tests.Behavior;

public class SteadyFrameAllocationTests
{
    private sealed class Ticker : Behaviour
    {
        public int Updates;
        public int FrameEnds;
        protected internal override void Update() => Updates++;

        public IEnumerator EveryFrameEnd()
        {
            while (true)
            {
                yield return WaitForEndOfFrame.Instance;
                FrameEnds++;
            }
        }
    }

    [Fact]
    public void FramesAllocateNothingOnceSettledWithBehavioursWaitingToStartAFrameEndRoutineAndBodiesAtRest()
    {
        var w = new TestWorld(0.02);
        // Hidden or switched off before their first frame: they wait for Start every frame.
        var hidden = new GameObject("hidden");
        hidden.AddComponent<Ticker>();
        hidden.SetActive(false);
        var off = new GameObject("off").AddComponent<Ticker>();
        off.Enabled = false;
        var running = new GameObject("running").AddComponent<Ticker>();
        running.StartCoroutine(running.EveryFrameEnd());
        // A body resting on a floor, its contact script off, beside one that reports every step.
        PhysicsScene.Box("floor", Vector3.Zero, new Vector3(10f, 1f, 10f));
        ContactRecorder? reporting = null;
        for (int i = 0; i < 2; i++)
        {
            var crate = PhysicsScene.Box("crate" + i, new Vector3(i * 2f, 1f, 0f), Vector3.One);
            PhysicsScene.Body(crate);
            var recorder = crate.AddComponent<ContactRecorder>();
            recorder.Enabled = i == 0;
            // Keeps the first crate's recorder, the one left enabled.
            reporting ??= recorder;
        }
        w.Step(100);

        var windows = SteadyAllocations.Measure(() => w.Step(100));

        Assert.True(windows[^1] == 0, SteadyAllocations.Describe(windows, "100 frames"));
        // The warm-up plus one batch per window, so a skipped update or a doubled frame end breaks
        // the equalities below.
        int frames = 100 + 100 * windows.Count;
        Assert.Equal(frames, running.Updates);
        Assert.Equal(frames, running.FrameEnds);
        Assert.Equal(0, off.Updates);
        // At one 0.02 s physics step per frame, the warm-up accounts for about 100 reports at
        // most, so a higher count means that contact lasted into the measured frames.
        Assert.True(reporting!.CollisionStays > 100, "the crate is not resting on the floor");
    }
}

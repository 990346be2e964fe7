using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Behavior;

public class FrameClockTests
{
    /// <summary>Notes what the clock says inside each step hook and each frame hook.</summary>
    private sealed class ClockNotes : Behaviour
    {
        public readonly List<(float Delta, float FixedTime)> Steps = new();
        public readonly List<float> Frames = new();

        protected internal override void FixedUpdate() => Steps.Add((Time.DeltaTime, Time.FixedTime));
        protected internal override void Update() => Frames.Add(Time.DeltaTime);
    }

    [Fact]
    public void StepHooksSeeTheStepLengthAndTheStepsTimeFrameHooksTheFrameLength()
    {
        var w = new TestWorld(0.05); // two and a half steps of 0.02 a frame
        var notes = new GameObject("Clock").AddComponent<ClockNotes>();

        w.Step(4); // 0.2 s: ten steps

        Assert.Equal(10, notes.Steps.Count);
        for (int i = 0; i < notes.Steps.Count; i++)
        {
            Assert.Equal(0.02f, notes.Steps[i].Delta);
            Assert.Equal(0.02f * (i + 1), notes.Steps[i].FixedTime, 5);
        }
        Assert.All(notes.Frames, d => Assert.Equal(0.05f, d));
        Assert.Equal(0.2f, Time.FixedTime, 5);
    }

    /// <summary>Asks to quit in its third frame.</summary>
    private sealed class Quitter : Behaviour
    {
        public int Frames;

        protected internal override void Update()
        {
            if (++Frames == 3) World.Current.Quit();
        }
    }

    [Fact]
    public void RunGoesOnForTheFramesAskedOrUntilAQuitRequest()
    {
        var w = new TestWorld(0.02);

        Assert.Equal(5, w.Loop.Run(5));
        Assert.Equal(5, Time.FrameCount);

        var quitter = new GameObject("Quitter").AddComponent<Quitter>();
        Assert.Equal(3, w.Loop.Run(10)); // the quit request ends it after that frame
        Assert.Equal((3, 8), (quitter.Frames, Time.FrameCount));
    }
}

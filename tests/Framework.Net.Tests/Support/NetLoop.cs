using System.Diagnostics;
using Engine;
using Xunit;

namespace Framework.Net.Tests.Support;

/// <summary>Runs an object's every-frame hook; the tests pump the message client from it, as the game root does.</summary>
public sealed class Pump : Behaviour
{
    public Action? Tick;
    public int Frames;

    protected override void Update()
    {
        Frames++;
        Tick?.Invoke();
    }
}

/// <summary>A headless world whose frames run until a condition holds or real time runs out.</summary>
public sealed class NetLoop
{
    public NetLoop()
    {
        Test = new TestWorld();
        Pump = new GameObject("NetPump").AddComponent<Pump>();
    }

    public TestWorld Test { get; }
    public World World => Test.World;
    public FrameLoop Loop => Test.Loop;
    public Pump Pump { get; }

    /// <summary>Runs frames until <paramref name="done"/> is true; fails the test after <paramref name="seconds"/> of real time.</summary>
    public void RunUntil(Func<bool> done, double seconds = 10, string what = "the condition")
        => Assert.True(Test.StepUntilLoaded(done, seconds), what + " did not hold within " + seconds + " s");

    /// <summary>Runs frames for <paramref name="seconds"/> of real time (to show that something does not happen).</summary>
    public void RunFor(double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Loop.RunFrame();
            Thread.Sleep(1);
        }
    }
}

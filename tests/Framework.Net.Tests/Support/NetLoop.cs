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
        World = new World(new HeadlessBackend());
        Loop = new FrameLoop(World);
        Pump = new GameObject("NetPump").AddComponent<Pump>();
    }

    public World World { get; }
    public FrameLoop Loop { get; }
    public Pump Pump { get; }

    /// <summary>Runs frames until <paramref name="done"/> is true; fails the test after <paramref name="seconds"/> of real time.</summary>
    public void RunUntil(Func<bool> done, double seconds = 10, string what = "the condition")
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, what + " did not hold within " + seconds + " s");
            Loop.RunFrame();
            Thread.Sleep(1);
        }
    }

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

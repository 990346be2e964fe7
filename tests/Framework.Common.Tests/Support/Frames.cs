using Engine;

namespace Framework.Common.Tests.Support;

/// <summary>A headless world stepped frame by frame; <see cref="EachFrame"/> runs in every frame's update step.</summary>
public sealed class Frames
{
    private sealed class Pump : Behaviour
    {
        public Action? Tick;
        protected override void Update() => Tick?.Invoke();
    }

    private readonly Pump pump;

    public Frames(double frameSeconds = 1.0 / 60.0)
    {
        Test = new TestWorld(frameSeconds);
        pump = new GameObject("pump").AddComponent<Pump>();
        Loop.RunFrame(); // the pump's first frame, so it updates from the next one on
    }

    public TestWorld Test { get; }
    public HeadlessBackend Backend => Test.Backend;
    public World World => Test.World;
    public FrameLoop Loop => Test.Loop;

    /// <summary>Called once per frame from a behaviour's every-frame hook.</summary>
    public Action? EachFrame
    {
        get => pump.Tick;
        set => pump.Tick = value;
    }

    public void Step(int frames = 1) => Test.Step(frames);
}

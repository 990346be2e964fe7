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
        Backend = new HeadlessBackend(frameSeconds);
        World = new World(Backend);
        Loop = new FrameLoop(World);
        pump = new GameObject("pump").AddComponent<Pump>();
        Loop.RunFrame(); // the pump's first frame, so it updates from the next one on
    }

    public HeadlessBackend Backend { get; }
    public World World { get; }
    public FrameLoop Loop { get; }

    /// <summary>Called once per frame from a behaviour's every-frame hook.</summary>
    public Action? EachFrame
    {
        get => pump.Tick;
        set => pump.Tick = value;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Loop.RunFrame();
    }
}

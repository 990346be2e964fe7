/*
 * Wires a headless backend, a world and a frame loop, in that order because each takes the one
 * before. Step runs whole frames; zero or fewer runs none.
 */
using Engine;

namespace Engine.Tests.Support;

/// <summary>A fresh headless world per test, stepped frame by frame.</summary>
public sealed class TestWorld
{
    public TestWorld(double frameSeconds = 1.0 / 60.0)
    {
        Backend = new HeadlessBackend(frameSeconds);
        World = new World(Backend);
        Loop = new FrameLoop(World);
    }

    public HeadlessBackend Backend { get; }
    public World World { get; }
    public FrameLoop Loop { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Loop.RunFrame();
    }
}

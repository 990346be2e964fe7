using Engine;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var loop = new FrameLoop(new World(new HeadlessBackend()));
        loop.Run(1);
        loop.Shutdown();
        return 0;
    }
}

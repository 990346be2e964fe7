using Engine;

namespace Framework.UI.Tests.Support;

/// <summary>
/// A fresh headless world with the UI root the manager expects ("Canvas" with a canvas and a
/// scaler, and its child "Main"), templates read from the test fixtures.
/// </summary>
public sealed class UITestWorld
{
    public UITestWorld(int width = 1280, int height = 720, bool withCanvas = true, double frameSeconds = 1.0 / 60.0)
    {
        Backend = new HeadlessBackend(frameSeconds, width, height);
        World = new World(Backend);
        Loop = new FrameLoop(World);
        Resources.ContentRoot = FixtureRoot;
        if (!withCanvas) return;
        var canvas = GameObject.CreateUI("Canvas");
        Canvas = canvas.AddComponent<Canvas>();
        Scaler = canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<GraphicRaycaster>();
        Scaler.MatchWidthOrHeight = 0.3f;
        GameObject.CreateUI("Main", canvas.Transform);
    }

    public static string FixtureRoot => Path.Combine(AppContext.BaseDirectory, "Fixtures");

    public HeadlessBackend Backend { get; }
    public World World { get; }
    public FrameLoop Loop { get; }
    public Canvas? Canvas { get; }
    public CanvasScaler? Scaler { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Loop.RunFrame();
    }

    /// <summary>Steps until <paramref name="done"/> holds; loads finish on worker threads, so this waits up to five real seconds.</summary>
    public bool StepUntil(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            Loop.RunFrame();
            Thread.Sleep(1);
        }
        return done();
    }
}

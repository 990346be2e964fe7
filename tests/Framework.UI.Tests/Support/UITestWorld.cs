using TovBasic.UI;
using Engine;

namespace Framework.UI.Tests.Support;

/// <summary>
/// A fresh headless world with the UI root the manager expects (<see cref="UIRoot"/>: "Canvas" with
/// a canvas and a scaler, its child "Main", an event system when asked), templates read from the test fixtures.
/// </summary>
public sealed class UITestWorld
{
    public UITestWorld(int width = 1280, int height = 720, bool withCanvas = true, double frameSeconds = 1.0 / 60.0, bool eventSystem = false)
    {
        Test = new TestWorld(frameSeconds, width, height);
        Resources.ContentRoot = FixtureRoot;
        if (!withCanvas) return;
        Canvas = UIRoot.Create(matchWidthOrHeight: 0.3f, withEventSystem: eventSystem);
        Scaler = Canvas.GetComponent<CanvasScaler>();
    }

    public static string FixtureRoot => Path.Combine(AppContext.BaseDirectory, "Fixtures");

    public TestWorld Test { get; }
    public HeadlessBackend Backend => Test.Backend;
    public World World => Test.World;
    public FrameLoop Loop => Test.Loop;
    public Canvas? Canvas { get; }
    public CanvasScaler? Scaler { get; }

    public void Step(int frames = 1) => Test.Step(frames);

    /// <summary>Steps until <paramref name="done"/> holds; loads finish on worker threads, so this waits up to five real seconds.</summary>
    public bool StepUntil(Func<bool> done) => Test.StepUntilLoaded(done, 5);
}

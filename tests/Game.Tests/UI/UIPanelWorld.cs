using TovBasic.UI;

namespace Game.Tests.UI;

/// <summary>
/// A headless world with the boot scene's UI root (an overlay "Canvas" with "Main" and an event
/// system), a game root that only carries the UI manager, and templates from this folder's fixtures.
/// </summary>
public sealed class UIPanelWorld
{
    public UIPanelWorld()
    {
        Test = new TestWorld();
        Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "UI", "Fixtures");

        UIRoot.Create();

        // Inactive, so the root's own start-up (scene loads, tuning asset) does not run.
        var rootObject = new GameObject("GameMain");
        rootObject.SetActive(false);
        Root = rootObject.AddComponent<GameMain>();
        Root.UIMgr = new UIMgr(new AssetLoader(""));
        GameMain.Ins = Root;
    }

    public TestWorld Test { get; }
    public HeadlessBackend Backend => Test.Backend;
    public World World => Test.World;
    public FrameLoop Loop => Test.Loop;
    public GameMain Root { get; }

    public void Step(int frames = 1) => Test.Step(frames);

    /// <summary>Presses and releases the pointer at a screen point (pixels, origin bottom-left).</summary>
    public void Click(Vector2 screen) => Test.Tap(screen);
}

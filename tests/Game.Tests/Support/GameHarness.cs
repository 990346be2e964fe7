namespace Game.Tests.Support;

/// <summary>
/// A headless game from the boot scene on: its own data folder, the shipped content with the
/// fixtures, and helpers to step frames, click buttons through the pointer and read the HUD.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const string Boot = "Scenes/Boot";

    private readonly LogCapture log = new();

    /// <param name="storedLevel">Written under "Level" before start; null leaves the key absent.</param>
    /// <param name="buildScenes">Build list after the boot scene; empty keeps the shipped list.</param>
    public GameHarness(int? storedLevel = null, params string[] buildScenes)
        : this(null, storedLevel, buildScenes)
    {
    }

    private GameHarness(string? reusedDataDirectory, int? storedLevel, string[] buildScenes)
    {
        Resources.ContentRoot = TestContent.Root;
        ownsDataDirectory = reusedDataDirectory is null;
        DataDirectory = reusedDataDirectory ?? Path.Combine(Path.GetTempPath(), "puffpanic-game-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Paths.DataDirectory = DataDirectory;
        KeyValueStore.Close();
        KeyValueStore.Open(DataDirectory);
        if (ownsDataDirectory) KeyValueStore.DeleteAll();
        if (storedLevel is { } level) KeyValueStore.SetInt("Level", level);

        // One physics step per frame, so a frame of a test is a step of play; scene reads are
        // waited for, so frame counts repeat.
        Test = new TestWorld(0.02) { WaitForSceneReads = true };
        GameMain.Ins = null!;
        if (buildScenes.Length > 0) World.Scenes.SetBuildScenes([Boot, .. buildScenes]);
    }

    /// <summary>A game as the next process would start it: over the same data folder, store reopened from its file.</summary>
    public GameHarness NextProcess()
    {
        ownsDataDirectory = false;
        Dispose();
        return new GameHarness(DataDirectory, null, []) { ownsDataDirectory = true };
    }

    private bool ownsDataDirectory;
    private bool disposed;

    public TestWorld Test { get; }
    public HeadlessBackend Backend => Test.Backend;
    public World World => Test.World;
    public FrameLoop Loop => Test.Loop;
    public string DataDirectory { get; }

    public GameMain Main => GameMain.Ins;

    public UIPlay? Hud => EngineObject.FindObjectOfType<UIPlay>(true);

    public InputState Input => Backend.Scripted;

    /// <summary>Loads the boot scene and runs until the HUD is open over the first level.</summary>
    public GameHarness Start()
    {
        World.Scenes.LoadSceneAsync(0);
        Assert.True(StepUntil(() => Hud is not null && World.Scenes.ActiveSceneIndex >= 1, 300), "the HUD did not open over a level");
        Step(2);
        return this;
    }

    /// <summary>Start, then press "btn_Start" and run until play has begun.</summary>
    public GameHarness StartPlaying()
    {
        Start();
        Click("btn_Start");
        Assert.True(StepUntil(() => Main.CurrGameState == GameState.Play, 30), "play did not start");
        return this;
    }

    public void Step(int frames = 1) => Test.Step(frames);

    public bool StepUntil(Func<bool> done, int maxFrames) => Test.StepUntil(done, maxFrames);

    /// <summary>Presses and releases the pointer over the active button of that name, as a player would.</summary>
    public void Click(string buttonName) => Assert.True(Test.Click(buttonName), $"no active button \"{buttonName}\"");

    /// <summary>Holds <paramref name="key"/> down for one frame and lets it go the next.</summary>
    public void PressKey(Key key)
    {
        Input[key] = true;
        Step();
        Input[key] = false;
        Step();
    }

    /// <summary>The panel at <paramref name="path"/> while it is on screen, else null.</summary>
    public TovBasic.UI.UIBase? OpenPanel(string path) =>
        Main.UIMgr.GetUIByPath(path) is { } ui && ui.GameObject.ActiveInHierarchy ? ui : null;

    public static Vector2 ScreenCentre(RectTransform rect) => TestWorld.ScreenCentre(rect);

    /// <summary>Screen pixel of a point given in the local space of the "Canvas" rectangle.</summary>
    public static Vector2 CanvasToScreen(Vector2 local)
    {
        var canvas = GameObject.Find("Canvas")!.RectTransform!;
        return RectTransformUtility.WorldToScreenPoint(null, canvas.TransformPoint(new Vector3(local, 0f)));
    }

    /// <summary>Whether a log message containing <paramref name="text"/> arrived (waits briefly: the log stream is threaded).</summary>
    public bool Logged(string text) => log.WaitFor(text);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        log.Dispose();
        // Destroying the scene runs the HUD's destruction hook, which takes its handlers off the bus.
        foreach (var root in World.Roots.ToArray()) World.DestroyImmediate(root);
        GameMain.Ins = null!;
        if (!ownsDataDirectory) return;
        ownsDataDirectory = false;
        Paths.DataDirectory = "";
        KeyValueStore.Close();
        try { Directory.Delete(DataDirectory, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

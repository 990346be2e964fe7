using System.Collections.Concurrent;

namespace Game.Tests.Support;

/// <summary>
/// A headless game from the boot scene on: its own data folder, the shipped content with the
/// fixtures, and helpers to step frames, click buttons through the pointer and read the HUD.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const string Boot = "Scenes/Boot";

    private readonly ConcurrentQueue<string> logged = new();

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
        KeyValueStore.Close();
        KeyValueStore.Open(DataDirectory);
        if (ownsDataDirectory) KeyValueStore.DeleteAll();
        if (storedLevel is { } level) KeyValueStore.SetInt("Level", level);

        // One physics step per frame, so a frame of a test is a step of play.
        Backend = new HeadlessBackend(0.02);
        World = new World(Backend);
        Loop = new FrameLoop(World);
        GameMain.Ins = null!;
        if (buildScenes.Length > 0) World.Scenes.SetBuildScenes([Boot, .. buildScenes]);
        Log.MessageLoggedThreaded += OnLogged;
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

    public HeadlessBackend Backend { get; }
    public World World { get; }
    public FrameLoop Loop { get; }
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

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    // Scene reads run in the background; waiting for them keeps frame counts repeatable.
    private void Frame()
    {
        World.Scenes.WaitForReads();
        Loop.RunFrame();
    }

    public bool StepUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Frame();
        }
        return done();
    }

    /// <summary>Presses and releases the pointer over the active button of that name, as a player would.</summary>
    public void Click(string buttonName)
    {
        var go = GameObject.Find(buttonName);
        Assert.True(go is not null && go, $"no active button \"{buttonName}\"");
        Input.PointerPosition = ScreenCentre(go!.RectTransform!);
        Input.PointerHeld = true;
        Step();
        Input.PointerHeld = false;
        Step();
    }

    public static Vector2 ScreenCentre(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return RectTransformUtility.WorldToScreenPoint(null, (corners[0] + corners[2]) * 0.5f);
    }

    /// <summary>Screen pixel of a point given in the local space of the "Canvas" rectangle.</summary>
    public static Vector2 CanvasToScreen(Vector2 local)
    {
        var canvas = GameObject.Find("Canvas")!.RectTransform!;
        return RectTransformUtility.WorldToScreenPoint(null, canvas.TransformPoint(new Vector3(local, 0f)));
    }

    /// <summary>Whether a log message containing <paramref name="text"/> arrived (waits briefly: the log stream is threaded).</summary>
    public bool Logged(string text)
    {
        for (int i = 0; i < 100; i++)
        {
            foreach (var m in logged)
                if (m.Contains(text, StringComparison.Ordinal)) return true;
            Thread.Sleep(10);
        }
        return false;
    }

    private void OnLogged(string message, string stack, LogLevel level) => logged.Enqueue(message);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Log.MessageLoggedThreaded -= OnLogged;
        // Destroying the scene runs the HUD's destruction hook, which takes its handlers off the bus.
        foreach (var root in World.Roots.ToArray()) World.DestroyImmediate(root);
        GameMain.Ins = null!;
        if (!ownsDataDirectory) return;
        ownsDataDirectory = false;
        KeyValueStore.Close();
        try { Directory.Delete(DataDirectory, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/*
 * Runs Program.Main with frame, gallery and screenshot options, then looks at what the run left in
 * the engine's static state: frame count, time scale, main camera, current world and its objects.
 * That state is read after Main returns and belongs to the latest run, so checks must come before
 * another call. The window tests look at the saved PNG and at how a failed save is reported, once
 * as an exit code and error line from Main and once as a log entry from RaylibBackend.
 * Console.Error and the log event are shared by the process and are restored in finally blocks.
 */
using Desktop.Tests.Support;
using TestSupport;
using Xunit;

namespace Desktop.Tests.Behavior;

public class ProgramTests
{
    [Fact]
    public void HeadlessRunsTheRequestedFramesAndBadArgumentsExitNonZero()
    {
        var err = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "5" }));
            // Exactly that many frames, each a sixtieth of a second of real time however fast they ran.
            Assert.Equal(5, Engine.Time.FrameCount);
            // Five frames make 5 / 60, about 0.0833 seconds. This has to be read before the next
            // Main call, which counts frames of its own.
            Assert.Equal(5 / 60f, Engine.Time.RealtimeSinceStartup, 1e-5f);
            Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "3", "--gallery", "poses" }));
            Assert.NotEqual(0, Program.Main(new[] { "--frames", "abc" }));
            Assert.NotEqual(0, Program.Main(new[] { "--headless", "--frames", "1", "--gallery", "nothing" }));
            // These names have a known prefix but an unknown rest, so they get past a check of the
            // prefix alone; each must still end with exit code 2.
            foreach (var unknown in new[] { "pose:Nope", "scene:Scenes/Nope", "ui:nope", "housead:Nope" })
                Assert.Equal(2, Program.Main(new[] { "--headless", "--frames", "1", "--gallery", unknown }));
        }
        finally { Console.SetError(err); }
        var lines = captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.StartsWith("PuffPanic: --frames needs", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("no gallery scene 'nothing'"));
        Assert.Contains(lines, l => l.Contains("no gallery scene 'pose:Nope'"));
        Assert.Contains(lines, l => l.Contains("no gallery scene 'scene:Scenes/Nope'"));
    }

    [Theory]
    [InlineData("primitives")]
    [InlineData("transparency")]
    [InlineData("particles")]
    [InlineData("lines")]
    [InlineData("poses")]
    [InlineData("looks")]
    [InlineData("crowd")]
    [InlineData("pose:Fall_Down")]
    [InlineData("scene:Scenes/Level1")]
    [InlineData("scene:Scenes/Level5")]
    [InlineData("pause")]
    [InlineData("howto")]
    [InlineData("chaser")]
    [InlineData("burst")]
    [InlineData("ui")]
    [InlineData("ui:radial360")]
    [InlineData("widgets")]
    [InlineData("roles")]
    [InlineData("housead:Interstitial")]
    [InlineData("housead:RewardedVideo")]
    [InlineData("housead:Banner")]
    [InlineData("housead:Native")]
    public void EveryGallerySceneBuildsAndRunsWithoutAnError(string name)
    {
        var errors = new List<string>();
        // The event can be raised on worker threads, hence the lock around the list both here and
        // where it is read.
        void OnLog(string m, string s, Engine.LogLevel l) { if (l is Engine.LogLevel.Error or Engine.LogLevel.Exception) lock (errors) errors.Add(m); }
        Engine.Log.MessageLoggedThreaded += OnLog;
        using var dir = new TempFolder("puff-gallery");
        // 200 frames are about 3.3 seconds at a sixtieth each, which gives errors that come after
        // the scene is built time to show.
        try { Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "200", "--gallery", name, "--data-dir", dir.Path })); }
        finally { Engine.Log.MessageLoggedThreaded -= OnLog; }
        lock (errors) Assert.Empty(errors);
        // The UI gallery is a canvas alone; every other one is seen through a camera.
        if (name == "ui" || name.StartsWith("ui:", StringComparison.Ordinal))
        {
            // Returns before the camera checks, which a scene made of a canvas alone could not
            // meet.
            Assert.NotEmpty(Engine.EngineObject.FindObjectsOfType<Engine.Graphic>());
            return;
        }
        Assert.NotNull(Engine.Camera.Main);
        Assert.NotEmpty(Engine.EngineObject.FindObjectsOfType<Engine.Renderer>());
    }

    [Theory]
    [InlineData("pause", 1, true)]
    [InlineData("howto", 1, false)]
    [InlineData("burst", 1, true)]
    [InlineData("chaser", 5, true)]
    public void EachMomentOfPlayIsStagedOverTheGameAndHeld(string moment, int level, bool timeStopped)
    {
        // The folder is disposed as soon as the run ends; everything checked below lives in
        // memory.
        using (var dir = new TempFolder("puff-gallery"))
            Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "200", "--gallery", moment, "--data-dir", dir.Path }));

        // The scene index equals the level number here, and the chaser is staged in level 5 while
        // the others use level 1.
        Assert.Equal(level, Engine.World.Current.Scenes.ActiveSceneIndex);
        // A time scale of 0 is what holds the moment still; howto leaves time running at 1.
        Assert.Equal(timeStopped ? 0f : 1f, Engine.Time.TimeScale);
        var hud = Engine.EngineObject.FindObjectOfType<UIPlay>();
        Assert.NotNull(hud);
        switch (moment)
        {
            case "pause":
                Assert.NotNull(Engine.EngineObject.FindObjectOfType<UIPause>());
                // Pausing does not change the game state: it stays Play, and the stopped time does
                // the holding.
                Assert.Equal(GameState.Play, GameMain.Ins.CurrGameState);
                break;
            case "howto":
                Assert.NotNull(Engine.EngineObject.FindObjectOfType<UIHowTo>());
                break;
            case "burst":
                // The burst is staged with the gauge exactly at its maximum.
                Assert.Equal(hud.allFart, hud.currFart);
                break;
            case "chaser":
                // Exactly one NPC may be in the Find state; a second one fails the test as surely
                // as none.
                Assert.Single(Engine.EngineObject.FindObjectsOfType<NPCBase>(), n => n.StateMachine.StateId == RoleState.Find);
                break;
        }
    }

    [WindowTheory]
    [InlineData(".png")]
    [InlineData("")]      // raylib would pick no format and write nothing
    [InlineData(".jpg")]  // nor pick another one than the PNG asked for
    public void ScreenshotSavesThePngOfTheLastFrame(string extension)
    {
        // In a folder that is not there yet.
        using var dir = new TempFolder("puff-shot");
        var file = Path.Combine(dir.Path, "new", $"shot{extension}");

        Assert.Equal(0, Program.Main(new[] { "--gallery", "primitives", "--frames", "3", "--screenshot", file }));
        Assert.Equal(3, Engine.Time.FrameCount);
        Assert.False(Raylib_cs.Raylib.IsWindowReady()); // the window closes with the game
        // Reading the very path that was asked for shows that no extension was added or replaced.
        var bytes = File.ReadAllBytes(file);
        Assert.True(bytes.Length > 1000);
        // A PNG file starts with byte 0x89 and the letters PNG, whatever its name ends with.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
    }

    [WindowFact]
    public void AFrameAskedForByPathIsSavedOnceAndOneThatCannotBeWrittenIsLogged()
    {
        using var dir = new TempFolder("puff-capture");
        // A plain file cannot hold other files, so a path below it cannot be written, whoever runs
        // the test.
        File.WriteAllText(dir.File("blocker"), "");
        using var log = new LogCapture(quiet: true);
        using var window = new Desktop.Window.RaylibBackend(160, 120, "capture", targetFps: 0);
        var world = new Engine.World(window);
        var loop = new Engine.FrameLoop(world);
        // The caller's own screenshot first: it reports its errors itself, and the frames after it do not.
        Assert.Null(window.Screenshot(world, dir.File("first.png")));

        // CapturePath is a request for one frame: RunFrame saves the picture and sets the path
        // back to null.
        window.CapturePath = dir.File("next.png");
        loop.RunFrame();
        Assert.Null(window.CapturePath);
        Assert.True(File.Exists(dir.File("next.png")));
        Assert.Empty(log.Errors);

        window.CapturePath = Path.Combine(dir.Path, "blocker", "shot.png");
        loop.RunFrame();
        loop.RunFrame();
        // Two frames ran after the bad path was set, so a single entry shows that a failed request
        // is dropped and not tried again each frame.
        Assert.Single(log.Errors, e => e.Contains("blocker", StringComparison.Ordinal));
    }

    [WindowFact]
    public void AScreenshotThatCannotBeWrittenIsOneErrorLineAndANonZeroExit()
    {
        // A plain file stands where the screenshot's folder should be.
        var blocker = Path.Combine(Path.GetTempPath(), $"puff-shot-blocker-{Environment.ProcessId}");
        File.WriteAllText(blocker, "");
        var err = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            Assert.NotEqual(0, Program.Main(new[] { "--gallery", "primitives", "--frames", "2", "--screenshot", Path.Combine(blocker, "shot.png") }));
        }
        finally
        {
            Console.SetError(err);
            File.Delete(blocker);
        }
        // Other error output is allowed; just one line may name the screenshot.
        var line = Assert.Single(captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("shot.png"));
        Assert.StartsWith("PuffPanic: --screenshot", line);
    }
}

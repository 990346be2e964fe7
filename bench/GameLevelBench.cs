using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// A shipped level (the busiest one) simulated headless in steady play: physics steps per
/// second and bytes allocated per step with every NPC, trigger and sight fan running, beside
/// the same scene with the roles' scripts switched off (physics, HUD and camera only).
/// </summary>
[MemoryDiagnoser]
public class GameLevelBench
{
    private const int StepsPerInvoke = 50;
    private const int Level = 5;

    private World world = null!;
    private FrameLoop loop = null!;
    private UIPlay hud = null!;
    private string dataDir = "";

    [Params(true, false)]
    public bool RoleScripts { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "puffpanic-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        KeyValueStore.Open(dataDir);
        Log.ConsoleEnabled = false;
        // One physics step per frame: each frame is exactly one step of play.
        world = new World(new HeadlessBackend(0.02));
        loop = new FrameLoop(world);
        world.Scenes.LoadSceneAsync(0);
        Run(() => EngineObject.FindObjectOfType<UIPlay>() is not null && world.Scenes.ActiveSceneIndex == 1, 600);
        hud = EngineObject.FindObjectOfType<UIPlay>()!;
        GameMain.Ins.CurrLevel = Level;
        world.Scenes.LoadSceneAsync(Level, _ => hud.GameStart(null));
        Run(() => GameMain.Ins.CurrGameState == GameState.Play, 600);
        if (!RoleScripts)
        {
            foreach (var b in EngineObject.FindObjectsOfType<RoleBase>())
            {
                b.Enabled = false;
                // Without their scripts the NPCs would coast on their last velocity into the walls.
                if (b.GetComponent<Rigidbody>() is { } body) body.Velocity = System.Numerics.Vector3.Zero;
            }
            foreach (var b in EngineObject.FindObjectsOfType<TriggerCtrl>()) b.Enabled = false;
            foreach (var b in EngineObject.FindObjectsOfType<WarningCtrl>()) b.Enabled = false;
            foreach (var b in EngineObject.FindObjectsOfType<DrawLine>()) b.Enabled = false;
        }
        // Warm up: first-frame hooks, pools and caches settle before measuring.
        for (int i = 0; i < 200; i++) StepOnce();
    }

    [Benchmark(OperationsPerInvoke = StepsPerInvoke)]
    public void PhysicsStep()
    {
        for (int i = 0; i < StepsPerInvoke; i++) StepOnce();
    }

    private void StepOnce()
    {
        // Steady play: the player stands (the gauge never fills, so no release starts) and the
        // gas value stays mid-bar, so the level neither wins nor bursts; the NPCs walk their paths.
        hud.currFart = hud.allFart * 0.5f;
        hud.Cao.FillAmount = 0f;
        loop.RunFrame();
    }

    private void Run(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            world.Scenes.WaitForReads();
            loop.RunFrame();
        }
        if (!done()) throw new InvalidOperationException("the level did not reach play");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var root in world.Roots.ToArray()) world.DestroyImmediate(root);
        try { Directory.Delete(dataDir, true); }
        catch (IOException) { }
    }
}

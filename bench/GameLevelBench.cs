using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Engine;

namespace Benchmarks;

/// <summary>
/// A shipped level (the busiest one) simulated headless in steady play: physics steps per
/// second and bytes allocated per step with every NPC, trigger and sight fan running, beside
/// the same scene with the roles' scripts switched off (physics, HUD and camera only). The table
/// adds steps per second, each row's time over the roles-off row's, and how many rigid bodies
/// are awake on average: with the scripts off every body falls asleep, so part of the gap
/// between the rows is the simulation of walking bodies, not the scripts. The third row tells
/// the two apart: scripts off, and the NPCs walked by a replay of the velocities and turns their
/// scripts gave them in a recorded stretch of the same play (the bodies go back to where the
/// recording began each time it runs out). A last column gives Jitter2's own share of a step,
/// by its clock: what the rows differ by there is simulation, which no script work can remove.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
public class GameLevelBench
{
    private const int StepsPerInvoke = 50;
    private const int Level = 5;
    private const int RecordedSteps = 1500;

    public enum Roles { On, Off, OffSameWalk }

    private World world = null!;
    private FrameLoop loop = null!;
    private UIPlay hud = null!;
    private string dataDir = "";

    [Params(Roles.On, Roles.Off, Roles.OffSameWalk)]
    public Roles RoleScripts { get; set; }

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
        WalkReplay? replay = null;
        if (RoleScripts == Roles.OffSameWalk)
        {
            for (int i = 0; i < 200; i++) StepOnce();
            replay = WalkReplay.Record(RecordedSteps, StepOnce);
        }
        if (RoleScripts != Roles.On) SwitchRolesOff();
        if (replay is not null)
        {
            replay.Play();
            // The first run of the replay must retrace the recording, else the row walks other paths.
            for (int i = 0; i < RecordedSteps; i++) StepOnce();
            if (replay.LastDrift > 0.25f) throw new InvalidOperationException($"the replayed walk drifted {replay.LastDrift:F3} units from the recorded one");
        }
        // Warm up: first-frame hooks, pools and caches settle before measuring.
        for (int i = 0; i < 200; i++) StepOnce();
    }

    /// <summary>The level's physics (for benches that look inside its step).</summary>
    internal PhysicsWorld Physics => world.Physics;

    /// <summary>Switches the roles' scripts off: NPCs, triggers, warnings and sight fans.</summary>
    internal static void SwitchRolesOff()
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

    /// <summary>
    /// Microseconds of one step of the level, and of Jitter2's part of it, over <paramref name="steps"/>
    /// steps; <paramref name="phaseUs"/>, when given, gets Jitter2's mean per phase.
    /// </summary>
    internal (double Step, double Jitter2) Measure(int steps, double[]? phaseUs = null)
    {
        double jitterUs = 0;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++)
        {
            StepOnce();
            jitterUs += world.Physics.LastSimulationMicroseconds;
            if (phaseUs is null) continue;
            var phases = world.Physics.LastSimulationPhases;
            for (int k = 0; k < phases.Length && k < phaseUs.Length; k++) phaseUs[k] += phases[k];
        }
        if (phaseUs is not null)
            for (int k = 0; k < phaseUs.Length; k++) phaseUs[k] *= 1000.0 / steps;
        return (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMicroseconds / steps, jitterUs / steps);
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
        // Bodies awake and Jitter2's time, over further steps of the same play after the
        // measurement; the table is printed by the host process, so the figures go there through a file.
        var bodies = EngineObject.FindObjectsOfType<Rigidbody>();
        long awake = 0;
        double jitterUs = 0;
        const int Steps = 2000;
        for (int i = 0; i < Steps; i++)
        {
            StepOnce();
            jitterUs += world.Physics.LastSimulationMicroseconds;
            foreach (var b in bodies) if (!b.IsSleeping) awake++;
        }
        // One line per launch; the column gives their mean.
        File.AppendAllText(AfterFile(RoleScripts), string.Create(CultureInfo.InvariantCulture, $"{(double)awake / Steps} {bodies.Count} {jitterUs / Steps}\n"));
        foreach (var root in world.Roots.ToArray()) world.DestroyImmediate(root);
        try { Directory.Delete(dataDir, true); }
        catch (IOException) { }
    }

    private static string AfterFile(Roles roles) =>
        Path.Combine(Path.GetTempPath(), $"puffpanic-bench-after-{roles}.txt");

    /// <summary>Forgets the figures of an earlier run (called by the host before it starts the launches).</summary>
    internal static void ForgetFigures()
    {
        foreach (var roles in Enum.GetValues<Roles>()) File.Delete(AfterFile(roles));
    }

    // Mean over the launches of one figure of the lines written after each launch's measurement.
    private static double? AfterMean(BenchmarkCase c, int field)
    {
        if (!File.Exists(AfterFile(RolesOf(c)))) return null;
        var values = File.ReadAllLines(AfterFile(RolesOf(c)))
            .Select(l => l.Split(' '))
            .Where(f => f.Length == 3)
            .Select(f => double.Parse(f[field], CultureInfo.InvariantCulture))
            .ToArray();
        return values.Length > 0 ? values.Average() : null;
    }

    private static Roles RolesOf(BenchmarkCase c) => (Roles)c.Parameters["RoleScripts"];

    /// <summary>Steps per second, the time over the roles-off row's, bodies awake and Jitter2's share.</summary>
    private sealed class Columns : ManualConfig
    {
        public Columns()
        {
            AddColumn(Column("Steps per second", (summary, c) => Mean(summary, c) is double ns ? (1e9 / ns).ToString("N0", CultureInfo.InvariantCulture) : "?"));
            AddColumn(Column("Over roles off", (summary, c) =>
            {
                var off = summary.BenchmarksCases.FirstOrDefault(o => RolesOf(o) == Roles.Off);
                return off is not null && Mean(summary, c) is double a && Mean(summary, off) is double b ? (a / b).ToString("F2", CultureInfo.InvariantCulture) : "?";
            }));
            AddColumn(Column("Bodies awake", (_, c) => AfterMean(c, 0) is double n && AfterMean(c, 1) is double of
                ? string.Create(CultureInfo.InvariantCulture, $"{n:F1} of {of:F0}") : "?"));
            AddColumn(Column("Jitter2 per step", (_, c) => AfterMean(c, 2) is double us
                ? string.Create(CultureInfo.InvariantCulture, $"{us:F2} µs") : "?"));
        }

        private static double? Mean(Summary summary, BenchmarkCase c) => summary[c]?.ResultStatistics?.Mean;

        private static ValueColumn Column(string name, Func<Summary, BenchmarkCase, string> value) =>
            new(nameof(GameLevelBench) + name, name, value);
    }
}

using System.Numerics;
using Engine;

namespace Game.Tests.Fixtures;

/// <summary>
/// A small headless level for role tests: a game root (never started, so no scene loads), a
/// camera, and builders for the player, NPCs, walls and loose bodies. Each frame is exactly one
/// physics step of 0.02 s. Bodies float (no gravity) so nothing depends on a floor.
/// </summary>
public sealed class RoleScene : IDisposable
{
    public const float Step = 0.02f;

    private readonly List<(string Key, Action<EventMessageArgs?> Handler)> handlers = new();
    private readonly LogCapture log = new();
    private GameObject? walls;
    private GameObject? looseBodies;

    public RoleScene(Action<LevelConfig>? tune = null)
    {
        Test = new TestWorld(Step);
        Log.ConsoleLevel = LogLevel.Exception;

        Config = DataAsset.CreateInstance<LevelConfig>();
        Config.FartBiggerSpeed = 0.05f;
        Config.FartResetSpeed = 0.05f;
        Config.BigUpSpeed = 0.08f;
        Config.BigDownSpeed = 0.1f;
        Config.AddFartForce = 10f;
        Config.PlayerBigScale = 2f;
        Config.NPCRunSpeed = 3f;
        Config.NPCWarningTime = 1f;
        Config.NPCShatdownTime = 1f;
        Config.NPCDialogueTime = 1f;
        Config.NPCHugTime = 1f;
        Config.NPCRedFaceSpeed = 0.1f;
        Config.NPCRedFaceReturn = 0.1f;
        tune?.Invoke(Config);

        // The root is never activated: its start-up would open the services and load scene 1.
        var root = new GameObject("GameMain");
        root.SetActive(false);
        Main = root.AddComponent<GameMain>();
        Main.LevelConfig = Config;
        Main.CurrGameState = GameState.Play;
        GameMain.Ins = Main;

        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 10f, -8f);
        cam.AddComponent<Camera>();
    }

    public TestWorld Test { get; }
    public HeadlessBackend Backend => Test.Backend;
    public World World => Test.World;
    public FrameLoop Loop => Test.Loop;
    public GameMain Main { get; }
    public LevelConfig Config { get; }

    /// <summary>Physics steps a timer of fixed steps needs to reach <paramref name="seconds"/> (float sums).</summary>
    public static int StepsToReach(float seconds)
    {
        float t = 0f;
        int n = 0;
        do { t += Step; n++; } while (t < seconds);
        return n;
    }

    public void Run(int frames = 1) => Test.Step(frames);

    /// <summary>Runs frames until <paramref name="done"/> holds; false if it never did.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames) => Test.StepUntil(done, maxFrames);

    /// <summary>Counts posts of <paramref name="key"/> (and keeps the payload's entries of the last one).</summary>
    public EventProbe Listen(string key)
    {
        var probe = new EventProbe();
        Action<EventMessageArgs?> handler = probe.Handle;
        EventManager.RegisterEvent(key, handler);
        handlers.Add((key, handler));
        return probe;
    }

    public IReadOnlyList<(string Message, LogLevel Level)> Logged => log.Lines;

    /// <summary>Hook exceptions are logged by the loop, not thrown; a test must see none.</summary>
    public IEnumerable<string> Exceptions()
    {
        foreach (var (message, level) in log.Lines)
            if (level == LogLevel.Exception) yield return message;
    }

    public Player AddPlayer(Vector3 at)
    {
        var go = new GameObject("Player");
        go.SetActive(false);
        go.Layer = RoleLayers.Player;
        go.Transform.Position = at;
        AddBody(go, 0.4f);
        var player = go.AddComponent<Player>();
        player.Ani = go.AddComponent<Animator>();
        player.Speed = 4f;
        player.Speed1 = 1.5f;

        var fart = Child(go, "Fart", RoleLayers.Gas);
        fart.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        fart.Transform.LocalScale = new Vector3(0.5f);
        var cloud = fart.AddComponent<SphereCollider>();
        cloud.IsTrigger = true;
        cloud.Radius = 0.5f;
        fart.AddComponent<TriggerCtrl>().IsFart = true;
        player.Fart = fart.Transform;

        player.FartMat = [Effect(go, "Puff"), Effect(go, "Stream"), Effect(go, "Burst")];
        player.TanHao = Child(go, "TanHao").Transform;
        var face = Child(go, "Face");
        player.Face = face.Transform;
        player.FaceR = face.AddComponent<MeshRenderer>();
        player.FaceMat = [new Material(Color.White, "relief"), new Material(Color.White, "strained"), new Material(Color.White, "failed")];
        go.SetActive(true);
        return player;
    }

    /// <summary>An NPC of kind <typeparamref name="T"/> facing <paramref name="yaw"/> degrees, with an optional sight box.</summary>
    public T AddNpc<T>(Vector3 at, float yaw = 0f, float sight = 0f, Action<T>? setup = null) where T : NPCBase, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        go.Layer = RoleLayers.NPC;
        go.Transform.Position = at;
        go.Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        AddBody(go, 0.35f);
        go.AddComponent<Animator>();
        go.AddComponent<SkinnedMeshRenderer>();
        var npc = go.AddComponent<T>();
        npc.Warning = Child(go, "Warning");
        npc.Talk = Child(go, "Talk");
        if (sight > 0f)
        {
            var volume = Child(go, "Sight", RoleLayers.Sight);
            volume.Transform.LocalPosition = new Vector3(0f, 0.9f, sight * 0.5f);
            var box = volume.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(sight, 1.8f, sight);
            volume.AddComponent<TriggerCtrl>();
        }
        setup?.Invoke(npc);
        go.SetActive(true);
        return npc;
    }

    /// <summary>A path root (outside any NPC) with one point per entry.</summary>
    public Transform AddPath(params (Vector3 At, float WakeTime, float WaitTime)[] points)
    {
        var root = new GameObject("Path");
        foreach (var (at, wake, wait) in points)
        {
            var point = new GameObject("Point");
            point.Transform.SetParent(root.Transform, false);
            point.Transform.Position = at;
            var ctrl = point.AddComponent<PathCtrl>();
            ctrl.WakeTime = wake;
            ctrl.WaitTime = wait;
        }
        return root.Transform;
    }

    /// <summary>A wall block under the scene object "Wall", on the wall layer.</summary>
    public GameObject AddWall(Vector3 center, Vector3 size)
    {
        walls ??= new GameObject("Wall");
        var wall = new GameObject("Block") { Layer = RoleLayers.Wall };
        wall.Transform.SetParent(walls.Transform, false);
        wall.Transform.Position = center;
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }

    /// <summary>A loose body under the scene object "KeJiaoHu".</summary>
    public Rigidbody AddLooseBody(Vector3 at)
    {
        looseBodies ??= new GameObject("KeJiaoHu");
        var go = new GameObject("Crate");
        go.Transform.SetParent(looseBodies.Transform, false);
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.UseGravity = false;
        return body;
    }

    public void Dispose()
    {
        foreach (var (key, handler) in handlers) EventManager.UnRegisterEvent(key, handler);
        log.Dispose();
    }

    private static void AddBody(GameObject go, float radius)
    {
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.UseGravity = false;
        body.FreezeRotation = true;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
    }

    private static GameObject Child(GameObject parent, string name, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    private static ParticleSystem Effect(GameObject parent, string name)
    {
        var effect = Child(parent, name).AddComponent<ParticleSystem>();
        effect.PlayOnAwake = false;
        return effect;
    }
}

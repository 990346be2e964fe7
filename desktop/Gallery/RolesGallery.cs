using System.Numerics;
using Engine;

namespace Desktop.Gallery;

/// <summary>
/// The player and one NPC of each kind from their shipped templates, side by side, each held in
/// a telling state: the player releasing gas, the boss talking, the fan alarmed and reddening,
/// the friend greeting, the passer-by knocked down, the guard standing.
/// </summary>
public static class RolesGallery
{
    public const string Name = "roles";

    public static void Build()
    {
        var config = Resources.Load<LevelConfig>("Config/LevelConfig");
        if (config is null) { Log.Error("roles gallery: no \"Config/LevelConfig\""); return; }
        // A copy slowed down so that every state holds for the screenshot: no chase, no get-up.
        config = EngineObject.Instantiate(config);
        config.FartBiggerSpeed = 0.01f;
        config.NPCRedFaceSpeed = 0.004f;
        config.NPCWarningTime = 100f;
        config.NPCShatdownTime = 100f;
        config.NPCDialogueTime = 100f;

        GalleryScenes.RestingGameRoot(config);

        GalleryScenes.MainCamera(new Vector3(0f, 3.4f, -9.5f), new Vector3(0f, 1.1f, 0f)).BackgroundColor = new Color(0.56f, 0.78f, 0.94f);
        GalleryScenes.Sun();
        var floor = new GameObject("Floor");
        floor.Transform.LocalScale = new Vector3(3f, 1f, 2f);
        var ground = floor.AddComponent<MeshRenderer>();
        ground.Primitive = PrimitiveType.Plane;
        ground.Material.Color = new Color(0.76f, 0.85f, 0.63f);
        var solid = new GameObject("FloorBody");
        solid.Transform.Position = new Vector3(0f, -0.1f, 0f);
        solid.AddComponent<BoxCollider>().Size = new Vector3(30f, 0.2f, 20f);
        new GameObject("KeJiaoHu");

        Spawn("Prefabs/Player", new Vector3(-6.5f, 0f, 1.5f));
        string[] kinds = ["Boss", "Fans", "Friend", "Pass", "ZhanLi"];
        for (int i = 0; i < kinds.Length; i++) Spawn("Prefabs/NPC_" + kinds[i], new Vector3(-3.75f + 2.5f * i, 0f, 0f));
        new GameObject("Director").AddComponent<Director>();
    }

    private static void Spawn(string path, Vector3 at)
    {
        var template = Resources.Load<GameObject>(path);
        if (template is null) { Log.Error($"roles gallery: no template \"{path}\""); return; }
        var go = EngineObject.Instantiate(template, at, MathUtil.FromEuler(0f, 180f, 0f));
        if (go.GetComponent<NPCBase>() is { } npc) npc.Path = null;
    }

    /// <summary>Puts each role into its state once every role has built its states, and holds the poses.</summary>
    private sealed class Director : Behaviour
    {
        private int steps;

        protected override void FixedUpdate()
        {
            // Stop the alarmed fan short of full red: at full red it would see the player and chase.
            foreach (var npc in FindObjectsOfType<Fans>())
                if (npc.colorR > 0.7f) npc.colorR = 0.7f;
            if (++steps != 2) return;
            GameMain.Ins.Player.StateMachine.GoState(RoleState.Fart);
            foreach (var npc in FindObjectsOfType<NPCBase>())
            {
                var state = npc switch
                {
                    Boss => RoleState.Dialogue,
                    Fans => RoleState.Warning,
                    Friend => RoleState.Greet,
                    Pass => RoleState.Hurt,
                    _ => RoleState.Stand,
                };
                npc.StateMachine.GoState(state);
            }
        }
    }
}

using System.Numerics;
using Engine;

namespace Desktop.Gallery;

/// <summary>
/// Moments of real play, staged over the game itself for a screenshot: the pause panel, the
/// how-to-play panel, a chaser coming from off-screen with its edge arrow, and a burst. Each
/// starts the game from the boot scene, sets its moment up, then holds time still, so any
/// later frame shows the same picture.
/// </summary>
public static class PlayGallery
{
    /// <summary>The moments, as "--gallery" names.</summary>
    public static IReadOnlyList<string> Names { get; } = ["pause", "howto", "chaser", "burst"];

    /// <summary>Starts the game in the current world and stages <paramref name="name"/>; false when there is no such moment.</summary>
    public static bool Build(string name, World world)
    {
        if (!Names.Contains(name)) return false;
        world.Scenes.LoadSceneAsync(0);
        var director = new Director(name, world);
        world.BeforeUpdate += director.Tick;
        return true;
    }

    private const int ChaseLevel = 5;
    // Near the arena's near edge with a clear view up the whole square: chasers come from beyond the top.
    private static readonly Vector3 ChasedAt = new(-2f, 0f, -10f);

    private sealed class Director(string moment, World world)
    {
        private int frame;
        private int stagedAt = -1;
        private NPCBase? chaser;
        private Vector3 chaserSpot;

        public void Tick()
        {
            frame++;
            var main = GameMain.Ins;
            var hud = EngineObject.FindObjectOfType<UIPlay>();
            if (main is null || !main || hud is null || world.Scenes.ActiveSceneIndex < 1) return;
            if (moment == "chaser" && world.Scenes.ActiveSceneIndex != ChaseLevel)
            {
                // A level that starts in the open: reloaded through the HUD's own reload button.
                if (world.Scenes.IsLoading) return;
                main.CurrLevel = ChaseLevel;
                foreach (var button in hud.GameObject.GetComponentsInChildren<Button>(true))
                    if (button.GameObject.Name == "btn_Reset") hud.OnButtonClick(button);
                return;
            }
            if (stagedAt < 0)
            {
                stagedAt = frame;
                if (moment != "howto") Start(hud);
                return;
            }
            int since = frame - stagedAt;
            switch (moment)
            {
                case "howto" when since == 10:
                    UIHowTo.Open();
                    break;
                case "pause" when since == 90:
                    UIPause.Open();
                    break;
                case "burst" when since == 60:
                    hud.currFart = hud.allFart;
                    break;
                case "burst" when since == 64:
                    Time.TimeScale = 0f;
                    break;
                case "chaser":
                    Chase(main, hud, since);
                    break;
            }
        }

        // As "btn_Start" does; a level reloaded by "btn_Reset" plays already and only loses the button.
        private static void Start(UIPlay hud)
        {
            var start = GameObject.Find("btn_Start");
            if (start is not null && start.GetComponent<Button>() is { } button) hud.OnButtonClick(button);
            else if (GameMain.Ins.CurrGameState != GameState.Play) hud.GameStart(null);
        }

        // The player lets gas out; the NPC farthest from it, put where it sees the player from outside
        // the view, is alarmed and fully red, so it chases, and time stops while it is still off-screen.
        private void Chase(GameMain main, UIPlay hud, int since)
        {
            if (since == 5 && main.Player)
            {
                main.Player.Transform.Position = ChasedAt;
                if (main.Player.GetComponent<Rigidbody>() is { } body) body.Position = ChasedAt;
            }
            if (since == 20) hud.Cao.FillAmount = 0.999f;
            if (since == 40)
            {
                chaser = PickChaser(main);
                if (chaser is null) { Log.Error("chaser gallery: no NPC can see the player from off-screen"); return; }
                Put(chaser, chaserSpot);
                chaser.colorR = 1f;
                var args = new EventMessageArgs();
                args.AddOrReplaceMessage("npc", chaser);
                hud.NPCWarrningAdd(args);
                chaser.StateMachine.GoState(RoleState.Find);
            }
            if (since == 52) Time.TimeScale = 0f;
        }

        // A spot in the arena, outside the view, with no wall between it and the player.
        private NPCBase? PickChaser(GameMain main)
        {
            var cam = Camera.Main;
            var ground = GameObject.Find("Ground");
            if (!cam || !main.Player || ground is null) return null;
            var at = main.Player.Transform.Position;
            var half = ground.Transform.LocalScale * 0.5f - Vector3.One;
            int walls = LayerMask.GetMask("Wall");
            NPCBase? farthest = null;
            foreach (var npc in EngineObject.FindObjectsOfType<NPCBase>())
                if (farthest is null || Vector3.Distance(npc.Transform.Position, at) > Vector3.Distance(farthest.Transform.Position, at)) farthest = npc;
            if (farthest is null) return null;
            for (float r = 24f; r >= 8f; r -= 1f)
            {
                for (int i = 0; i < 24; i++)
                {
                    float a = i * MathF.Tau / 24f;
                    var spot = at + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * r;
                    if (MathF.Abs(spot.X) > half.X || MathF.Abs(spot.Z) > half.Z) continue;
                    var screen = cam!.WorldToScreenPoint(spot + Vector3.UnitY);
                    bool off = screen.Z <= 0f || screen.X < 0f || screen.X > cam.PixelWidth || screen.Y < 0f || screen.Y > cam.PixelHeight;
                    if (!off || Physics.Linecast(spot + main.up, at + main.up, walls, QueryTriggerInteraction.Ignore)) continue;
                    chaserSpot = spot;
                    return farthest;
                }
            }
            return null;
        }

        private static void Put(NPCBase npc, Vector3 spot)
        {
            npc.Transform.Position = spot;
            if (npc.GetComponent<Rigidbody>() is { } body) body.Position = spot;
        }
    }
}

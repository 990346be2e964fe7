namespace Game.Tests.UI;

public class ChaserIndicatorTests
{
    private static void Put(Component role, Vector3 at)
    {
        role.Transform.Position = at;
        role.GetComponent<Rigidbody>()!.Position = at;
    }

    // Level 5 from its near edge: a clear view up the square, whose far end is out of view.
    private static (GameHarness game, NPCBase npc, ChaserIndicator arrows) Chased(Vector3 npcAt, bool chasing, Vector3? playerAt = null)
    {
        var game = new GameHarness(5).StartPlaying();
        var player = game.Main.Player;
        Put(player, playerAt ?? new Vector3(-2f, 0f, -10f));
        var npc = EngineObject.FindObjectsOfType<NPCBase>().First(n => n is Pass);
        npc.Path = null;
        Put(npc, npcAt);
        game.Step(2);
        var args = new EventMessageArgs();
        args.AddOrReplaceMessage("npc", npc);
        game.Hud!.NPCWarrningAdd(args);
        npc.colorR = 1f;
        player.StateMachine.GoState(RoleState.Fart);
        if (chasing) npc.StateMachine.GoState(RoleState.Find);
        game.Step();
        return (game, npc, game.Hud.GetComponent<ChaserIndicator>()!);
    }

    [Theory]
    [InlineData(-2f, -10f, -2f, 12f, "top")]   // up the square, beyond the far edge
    [InlineData(10f, 0f, -14f, -4f, "left")]
    [InlineData(-10f, 0f, 14f, -4f, "right")]
    [InlineData(0f, 10f, -2f, -8f, "bottom")]  // the player far up the square, the chaser below the near edge
    public void A_chaser_out_of_view_gets_an_arrow_at_that_screen_edge_pointing_at_it(float px, float pz, float x, float z, string edge)
    {
        var (game, npc, arrows) = Chased(new Vector3(x, 0f, z), chasing: true, new Vector3(px, 0f, pz));
        using var _ = game;
        Assert.Equal(RoleState.Find, npc.StateMachine.StateId);
        Assert.Equal(1, arrows.Shown);

        var arrow = GameObject.Find("ChaserArrow")!.RectTransform!;
        // The way the arrow points: its quarter turn, plus 45 degrees for the diagonal sprite.
        var q = arrow.LocalRotation;
        float points = 2f * MathF.Atan2(q.Z, q.W) + (arrow.GetComponent<Image>()!.Sprite!.Name == "img_arrow_diag" ? MathF.PI / 4f : 0f);
        var cam = Camera.Main!;
        var towards = cam.WorldToScreenPoint(npc.Transform.Position) - cam.WorldToScreenPoint(game.Main.Player.Transform.Position);
        float dot = Vector2.Dot(new Vector2(MathF.Cos(points), MathF.Sin(points)), Vector2.Normalize(new Vector2(towards.X, towards.Y)));
        Assert.True(dot > MathF.Cos(MathF.PI / 8f) - 1e-3f, $"the arrow points {points} rad, the chaser is {towards} away");

        // Its centre sits on that edge of the screen, inset from it (further from the top, below the gas bar).
        var size = arrows.Parent.Rect;
        var at = arrow.LocalPosition;
        float halfW = size.Width * 0.5f - arrows.EdgeInset;
        switch (edge)
        {
            case "top": Assert.Equal(size.Height * 0.5f - arrows.TopInset, at.Y, 1); break;
            case "bottom": Assert.Equal(-(size.Height * 0.5f - arrows.EdgeInset), at.Y, 1); break;
            case "left": Assert.Equal(-halfW, at.X, 1); break;
            case "right": Assert.Equal(halfW, at.X, 1); break;
        }
        Assert.True(MathF.Abs(at.X) <= halfW + 0.1f && at.Y <= size.Height * 0.5f - arrows.TopInset + 0.1f
            && at.Y >= -(size.Height * 0.5f - arrows.EdgeInset) - 0.1f, $"arrow at {at}: outside the inset screen");
    }

    [Theory]
    [InlineData(-2f, -6f, true)]   // chasing, but in plain view: its own marker shows it
    [InlineData(-2f, 12f, false)]  // out of view, but not chasing
    public void No_arrow_for_a_chaser_in_view_or_an_NPC_that_does_not_chase(float x, float z, bool chasing)
    {
        var (game, _, arrows) = Chased(new Vector3(x, 0f, z), chasing);
        using var _g = game;

        Assert.Equal(0, arrows.Shown);
        Assert.True(GameObject.Find("ChaserArrow") is null);
    }
    [Theory]
    [InlineData(true)]   // the chaser comes into plain view
    [InlineData(false)]  // play stops (the level is won or lost) with the chaser still out of view
    public void An_arrow_goes_once_its_chaser_is_in_view_or_play_stops(bool intoView)
    {
        var (game, npc, arrows) = Chased(new Vector3(-2f, 0f, 12f), chasing: true);
        using var _ = game;
        Assert.Equal(1, arrows.Shown);

        if (intoView) Put(npc, new Vector3(-2f, 0f, -6f));
        else game.Main.CurrGameState = GameState.Stop;
        game.Step();

        Assert.Equal(0, arrows.Shown);
        Assert.True(GameObject.Find("ChaserArrow") is null, "the arrow is still on screen");
    }
}

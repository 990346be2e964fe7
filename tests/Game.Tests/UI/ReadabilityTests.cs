namespace Game.Tests.UI;

public class ReadabilityTests
{
    [Fact]
    public void A_burst_plays_its_effect_where_the_player_stands_and_flashes_the_screen()
    {
        using var game = new GameHarness().StartPlaying();
        var hud = game.Hud!;
        var at = game.Main.Player.Transform.Position;
        hud.currFart = hud.allFart;
        game.Step(3);

        Assert.True(game.Main.Player.isOver);
        var effect = GameObject.Find("BurstEffect");
        Assert.NotNull(effect);
        Assert.True(Vector3.Distance(at, effect!.Transform.Position) < 0.1f, $"effect at {effect.Transform.Position}, player at {at}");
        var particles = effect.GetComponentsInChildren<ParticleSystem>();
        Assert.NotEmpty(particles);
        Assert.All(particles, p => Assert.True(p.ParticleCount > 0));
        // Emitted where the player stands, not where the template was made.
        Assert.All(particles, p => Assert.True(Vector3.Distance(p.Particles[0].Position, at) < 3f, $"particle at {p.Particles[0].Position}"));
        Assert.True(hud.BurstFlash!.GameObject.ActiveSelf);

        game.Step(60);
        Assert.False(hud.BurstFlash.GameObject.ActiveSelf);
        game.Step(150);
        Assert.Null(GameObject.Find(effect.Name));
    }

    [Fact]
    public void A_caught_player_gets_no_burst_effect()
    {
        using var game = new GameHarness().StartPlaying();
        game.Main.GameOver();
        game.Step(2);

        Assert.Null(EngineObject.FindObjectOfType<DestroyAfter>());
        Assert.False(game.Hud!.BurstFlash!.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_alarmed_NPC_glows_red_so_the_green_cloud_cannot_turn_it_olive()
    {
        using var game = new GameHarness().StartPlaying();
        var npc = EngineObject.FindObjectsOfType<NPCBase>().First();
        var body = npc.GetComponentsInChildren<SkinnedMeshRenderer>()[0];
        // Fully red and fading back, as after an alarm.
        npc.colorR = 1f;
        npc.isReset = true;
        game.Step();

        var glow = body.Material.Emission;
        Assert.True(glow.R > 0.3f && glow.G == 0f && glow.B == 0f, $"glow {glow}");
        game.Step(400);
        Assert.True(body.Material.Emission.R < 0.01f, "the glow stays after the red has faded");
    }

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1024, 768, false)]
    [InlineData(560, 720, true)]
    [InlineData(480, 800, true)]
    public void The_level_label_never_runs_into_the_gas_bar(int width, int height, bool stacked)
    {
        using var game = new GameHarness();
        game.Backend.ScreenWidth = width;
        game.Backend.ScreenHeight = height;
        game.Start();
        game.Step(2);

        var layout = game.Hud!.GetComponent<HudLayout>()!;
        Assert.Equal(stacked, layout.Stacked);
        var label = ScreenRect(layout.LevelText);
        foreach (var part in new[] { layout.GasBar, layout.Caption! })
        {
            var r = ScreenRect(part);
            bool overlap = label.XMin < r.XMax && r.XMin < label.XMax && label.YMin < r.YMax && r.YMin < label.YMax;
            Assert.False(overlap, $"label {label} meets {part.GameObject.Name} {r} at {width}x{height}");
        }
        Assert.True(label.XMin >= 0f && label.YMax <= height, $"label {label} off the {width}x{height} screen");
    }

    private static Rect ScreenRect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return Rect.MinMax(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }
}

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
    [InlineData(639, 720, false)]  // just room for the gap between label and caption
    [InlineData(638, 720, true)]   // a pixel short of it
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
        // Beside: on the bar's row. Stacked: under the left end of the caption and bar.
        var bar = ScreenRect(layout.GasBar);
        if (stacked)
        {
            Assert.True(label.YMax <= bar.YMin, $"label {label} not under the bar {bar}");
            Assert.Equal(ScreenRect(layout.Caption!).XMin, label.XMin, 1);
        }
        else Assert.Equal(bar.Center.Y, label.Center.Y, 1);
    }

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(720, 1080, false)]   // a window turned upright
    [InlineData(1000, 1000, false)]
    [InlineData(2400, 720, false)]
    [InlineData(320, 180, false)]    // the smallest window
    // The desktop window opens at 1280x720; made very flat afterwards, the HUD keeps the blend of
    // width and height it started with, so its canvas gets only a few hundred units tall.
    [InlineData(720, 1080, true)]
    [InlineData(2600, 400, true)]
    [InlineData(3600, 400, true)]
    [InlineData(4000, 360, true)]
    public void Every_panel_stays_whole_on_screen_in_a_resized_window(int width, int height, bool resizedAfterStart)
    {
        using var game = new GameHarness();
        game.Backend.ScreenWidth = resizedAfterStart ? 1280 : width;
        game.Backend.ScreenHeight = resizedAfterStart ? 720 : height;
        game.Start();
        game.Backend.ScreenWidth = width;
        game.Backend.ScreenHeight = height;
        game.Step(2);
        var off = new List<string>();
        void Check(string name) => CheckRect(GameObject.Find(name)?.RectTransform, name);
        void CheckRect(RectTransform? rt, string name)
        {
            Assert.True(rt is not null && rt.GameObject.ActiveInHierarchy, $"no {name} shown");
            var r = ScreenRect(rt!);
            if (r.XMin < -0.5f || r.YMin < -0.5f || r.XMax > width + 0.5f || r.YMax > height + 0.5f) off.Add($"{name} {r}");
        }

        Check("btn_Start");
        Check("btn_HowTo");
        Check("HintBox");
        // Whole is not enough: a row shrunk to a speck at the edge is lost all the same.
        float row = GameObject.Find("StartRow")!.GetComponent<FitInside>()!.Scale;
        Assert.True(row >= 0.5f, $"the start row shrunk to {row} at {width}x{height}");
        game.Click("btn_HowTo");
        game.Step(2);
        foreach (var text in GameObject.Find("UIHowTo")!.GetComponentsInChildren<Text>()) CheckRect(text.RectTransform, "how-to text \"" + text.Value + "\"");
        Check("btn_Back");
        game.Click("btn_Back");
        game.Click("btn_Start");
        game.Step(2);
        game.Input[Key.Escape] = true;
        game.Step();
        game.Input[Key.Escape] = false;
        game.Step(2);
        foreach (var text in GameObject.Find("UIPause")!.GetComponentsInChildren<Text>()) CheckRect(text.RectTransform, "pause text \"" + text.Value + "\"");
        // At the size the layout was made for, nothing is shrunk.
        if (width == 1280 && height == 720) Assert.All(EngineObject.FindObjectsOfType<FitInside>(), f => Assert.Equal(1f, f.Scale));
        game.Click("btn_Resume");
        game.Hud!.currFart = 0f;
        game.Step(3);
        Check("Win");
        Check("btn_Next");
        Check("RankArea");
        if (width == 1280 && height == 720) Assert.Equal(1f, game.Hud.Win.GetComponent<FitInside>()!.Scale);
        // The best time is laid over the win screen from outside it: it stays on the panel.
        var best = ScreenRect(game.Hud.BestText!.RectTransform!);
        var win = ScreenRect(game.Hud.Win.RectTransform!);
        Assert.True(best.XMin >= win.XMin && best.XMax <= win.XMax && best.YMin >= win.YMin && best.YMax <= win.YMax, $"best time {best} off the win screen {win}");

        Assert.True(off.Count == 0, $"off the {width}x{height} screen: " + string.Join("; ", off));
    }

    private static Rect ScreenRect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return Rect.MinMax(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    // Level 5 played with the HUD drawn; Hold puts one NPC at a ground point and the rest low on the screen, clear of the bar.
    private static (GameHarness game, GasBarFade fade, GameObject bar, Rect barOnScreen, Func<Vector2, Vector3> ground, Action<Vector3, int> hold) GasBarScene(bool afterAnotherLevel = false)
    {
        var game = new GameHarness(afterAnotherLevel ? 4 : 5).StartPlaying();
        if (afterAnotherLevel)
        {
            game.Main.CurrLevel = 5;
            game.Hud!.LoadCurrentLevel();
            Assert.True(game.StepUntil(() => game.World.Scenes.ActiveSceneIndex == 5 && game.Main.CurrGameState == GameState.Play, 300), "level 5 did not start");
        }
        game.Backend.DrawsFrames = true; // the fade is only seen, so it runs for drawn frames
        var fade = game.Hud!.GetComponent<GasBarFade>()!;
        var bar = GameObject.Find("GasBar")!;
        var npcs = EngineObject.FindObjectsOfType<NPCBase>();
        var corners = new Vector3[4];
        bar.RectTransform!.GetWorldCorners(corners);
        var low = RectTransformUtility.WorldToScreenPoint(null, corners[0]);
        var high = RectTransformUtility.WorldToScreenPoint(null, corners[2]);
        var cam = Camera.Main!;
        Vector3 Ground(Vector2 screen)
        {
            var ray = cam.ScreenPointToRay(screen);
            return ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);
        }
        var away = Ground(new Vector2(game.Backend.ScreenWidth * 0.9f, game.Backend.ScreenHeight * 0.15f));
        void Hold(Vector3 at, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                for (int n = 0; n < npcs.Count; n++)
                {
                    var p = n == 0 ? at : away + new Vector3(0.6f * n, 0f, 0f);
                    npcs[n].Path = null;
                    npcs[n].Transform.Position = p;
                    npcs[n].GetComponent<Rigidbody>()!.Position = p;
                }
                game.Step();
            }
        }
        Hold(away, 20);
        return (game, fade, bar, Rect.MinMax(low.X, low.Y, high.X, high.Y), Ground, Hold);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]  // the NPCs of a level loaded after the first one count too
    public void The_gas_bar_fades_while_an_NPC_is_under_it_and_comes_back_after(bool afterAnotherLevel)
    {
        var (game, fade, bar, onScreen, ground, hold) = GasBarScene(afterAnotherLevel);
        using var _ = game;
        // The ground point the camera shows behind the bar's centre, and one low on the screen.
        var under = ground(onScreen.Center);
        var away = ground(new Vector2(game.Backend.ScreenWidth * 0.9f, game.Backend.ScreenHeight * 0.15f));
        Assert.Equal(1f, fade.Alpha);
        // The fade is gradual, not a jump.
        hold(under, 1);
        Assert.True(fade.Alpha < 1f && fade.Alpha > fade.FadedAlpha, $"alpha {fade.Alpha} after one frame");
        hold(under, 20);
        Assert.Equal(fade.FadedAlpha, fade.Alpha);
        Assert.Equal(fade.FadedAlpha, bar.GetComponent<Image>()!.Color.A, 3);
        Assert.True(GameObject.Find("GasCaption")!.GetComponent<Text>()!.Color.A < 0.5f);

        hold(away, 1);
        Assert.True(fade.Alpha > fade.FadedAlpha && fade.Alpha < 1f, $"alpha {fade.Alpha} one frame after");
        hold(away, 20);
        Assert.Equal(1f, fade.Alpha);
        Assert.Equal(1f, bar.GetComponent<Image>()!.Color.A, 3);

        // Frames that draw nothing leave the bar as it is.
        game.Backend.DrawsFrames = false;
        hold(under, 20);
        Assert.Equal(1f, fade.Alpha);
    }

    [Theory]
    [InlineData(0f, 0.5f, 4f, true)]     // under its left end
    [InlineData(0f, 0.5f, -60f, false)]  // well left of it
    [InlineData(1f, 0.5f, -4f, true)]    // under its right end
    [InlineData(1f, 0.5f, 60f, false)]   // well right of it
    [InlineData(0.5f, 1f, -4f, true)]    // just below its top edge
    [InlineData(0.5f, 1f, 60f, false)]   // well above it
    public void The_gas_bar_fades_for_an_NPC_up_to_a_little_past_its_ends(float u, float v, float offset, bool fades)
    {
        var (game, fade, _, onScreen, ground, hold) = GasBarScene();
        using var _g = game;
        // A point on the bar's edge, moved that many pixels out along the axis of that edge.
        var at = new Vector2(onScreen.XMin + u * onScreen.Width, onScreen.YMin + v * onScreen.Height);
        if (v == 0.5f) at.X += offset; else at.Y += offset;

        hold(ground(at), 20);

        Assert.Equal(fades ? fade.FadedAlpha : 1f, fade.Alpha);
    }
}
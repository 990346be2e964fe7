/// <summary>
/// The play HUD: the gas bar (<see cref="Tiao"/>) and the release gauge (<see cref="Cao"/>),
/// where win and loss are decided; it relays the joystick to the player, puts warning markers
/// over alarmed NPCs, shows the win and fail screens and reloads level scenes.
/// </summary>
public class UIPlay : UIMain
{
    private const float StrainedFill = 0.9f;
    private static readonly Vector2 MarkerOffset = new(0f, 100f);

    public YaoGan Yaogan = null!;
    public Vector2 Position;
    public Image Cao = null!;
    public Image Tiao = null!;
    public Image Fire = null!;
    public RectTransform FireParent = null!;
    public RectTransform CaoRect = null!;
    public GameObject Win = null!;
    public GameObject Fail = null!;
    // The in-play controls; hides UIBase.Close() on this type, reach it through UIBase when needed.
    public new GameObject[] Close = Array.Empty<GameObject>();
    public SpriteAtlas Atlas = null!;
    public float allFart;
    public float currFart;
    public float caoUp1;
    public float caoUp2;
    public float caoDown;
    public bool isOver;
    public bool isShan;
    public bool isFang;
    public bool isFanged;
    public Action<Vector3, bool>? act;

    /// <summary>Optional label showing the level number; set in Init.</summary>
    public Text? LevelText;

    /// <summary>Optional line of the fail screen that says how the level was lost.</summary>
    public Text? FailText;

    /// <summary>Optional line over the win and fail screens: the level's best time ("best: 41 s").</summary>
    public Text? BestText;

    private PlayProgress? progress;
    /// <summary>Optional "how to play" button of the start screen; it goes with "btn_Start".</summary>
    public GameObject? HowToButton;

    /// <summary>Optional effect template played where the player bursts.</summary>
    public GameObject? BurstEffect;

    /// <summary>Optional full-screen flash shown, fading, when the player bursts.</summary>
    public Image? BurstFlash;

    /// <summary>Seconds the burst flash takes to fade.</summary>
    public float BurstFlashSeconds = 0.7f;

    /// <summary>The NPCs warned during this level (each got a marker); the chaser arrows watch them.</summary>
    public List<NPCBase> WarnedNPCs { get; } = new();

    private float flashLeft;
    private float flashAlpha = 1f;

    private bool registered;
    private bool levelReady;
    private Sprite? spriteLv, spriteJianbian, spriteJdt3, spriteJdt4;

    protected override void OnEnable()
    {
        if (registered) return;
        registered = true;
        var config = gameMain.LevelConfig;
        caoUp1 = config.PlayerStayHandleUpOne;
        caoUp2 = config.PlayerStayHandleUpTwo;
        caoDown = config.PlayerMoveHandleLow;
        EventManager.RegisterEvent(EventKey.GAMEWIN, GameWin);
        EventManager.RegisterEvent(EventKey.GAMEOVER, GameOver);
        EventManager.RegisterEvent(EventKey.PLAYERJI, PlayerJi);
        EventManager.RegisterEvent(EventKey.PLAYERCAO, PlayerFart);
        EventManager.RegisterEvent(EventKey.WARNINGADD, NPCWarrningAdd);
        EventManager.RegisterEvent(EventKey.WARNINGPOS, NPCWarrningPosUpdate);
        EventManager.RegisterEvent(EventKey.PLAYERFARTBIGAFTER, FartBigAfter);
        Init();
    }

    protected override void OnDestroy()
    {
        if (!registered) return;
        EventManager.UnRegisterEvent(EventKey.GAMEWIN, GameWin);
        EventManager.UnRegisterEvent(EventKey.GAMEOVER, GameOver);
        EventManager.UnRegisterEvent(EventKey.PLAYERJI, PlayerJi);
        EventManager.UnRegisterEvent(EventKey.PLAYERCAO, PlayerFart);
        EventManager.UnRegisterEvent(EventKey.WARNINGADD, NPCWarrningAdd);
        EventManager.UnRegisterEvent(EventKey.WARNINGPOS, NPCWarrningPosUpdate);
        EventManager.UnRegisterEvent(EventKey.PLAYERFARTBIGAFTER, FartBigAfter);
    }

    /// <summary>Resets the HUD for the current level.</summary>
    public void Init()
    {
        isOver = false;
        isFang = false;
        isFanged = false;
        if (Win) Win.SetActive(false);
        if (Fail) Fail.SetActive(false);
        WarnedNPCs.Clear();
        SetAll(Close, true);
        Cao.Sprite = GetSprite(ref spriteLv, "img_lv");
        Tiao.Sprite = GetSprite(ref spriteJdt4, "jdt4");
        Cao.FillAmount = 0f;
        if (LevelText) LevelText!.Value = "Level " + gameMain.CurrLevel;
        if (BestText) BestText!.Value = "";
        var level = gameMain.LevelConfig.GetLevel(gameMain.CurrLevel);
        levelReady = level is not null && level.FartAll > 0f;
        if (level is null) return;
        if (level.FartAll <= 0f)
        {
            Log.Error($"UIPlay: level {gameMain.CurrLevel} has a gas capacity of {level.FartAll}; it cannot be played");
            return;
        }
        allFart = level.FartAll;
        currFart = level.FartStart;
        Tiao.FillAmount = MathF.Max(currFart / allFart, 0f);
    }

    /// <summary>Starts playing the current level: binds the joystick to this level's player.</summary>
    public void GameStart(EventMessageArgs? args)
    {
        Init();
        if (!levelReady) return;
        var player = gameMain.Player;
        if (!player)
        {
            Log.Error("UIPlay.GameStart: the level has no player");
            return;
        }
        Yaogan.Enabled = true;
        act = player.SetDirection;
        Yaogan.OutDirection = PlayerMove;
        Yaogan.MouseDown = YaoGanDown;
        Yaogan.MouseUp = YaoGanUp;
        gameMain.CurrGameState = GameState.Play;
        Progress.Started(Time.GameTime);
        GameAudio.PlayMusic();
    }

    protected override void FixedUpdate()
    {
        if (gameMain.CurrGameState != GameState.Play) return;
        FartTiaoUp();
        if (isFang) currFart -= gameMain.LevelConfig.PlayerlittleFartDown;
        PlaceGauge();
    }

    // The gauge rides under the player; before play starts it waits there too, not mid-screen.
    private void PlaceGauge()
    {
        var player = gameMain.Player;
        if (player && CaoRect)
        {
            var p = Define.World2UI(player.Transform.Position, this) + Position;
            CaoRect.LocalPosition = new Vector3(p.X, p.Y, 0f);
        }
    }

    /// <summary>Raises the gas value, draws the bar and decides win (empty) or burst (full).</summary>
    public void FartTiaoUp()
    {
        float r = currFart / allFart;
        var player = gameMain.Player;
        if (r <= 0f)
        {
            if (!isOver) player.PlayerSuccess();
            return;
        }
        if (r >= 1f)
        {
            player.FartBig(true);
            return;
        }
        currFart += gameMain.LevelConfig.PlayerMoveUp;
        Tiao.FillAmount = currFart / allFart;
        float f = Tiao.FillAmount;
        if (f < StrainedFill && isShan)
        {
            Tiao.Sprite = GetSprite(ref spriteJdt4, "jdt4");
            if (player.Face) player.Face.GameObject.SetActive(false);
            isShan = false;
        }
        else if (f >= StrainedFill && !isShan)
        {
            Tiao.Sprite = GetSprite(ref spriteJdt3, "jdt3");
            if (player.FaceR && player.FaceMat is { Length: > 1 }) player.FaceR.Material = player.FaceMat[1];
            if (player.Face)
            {
                player.Face.GameObject.SetActive(true);
                var cam = Camera.Main;
                if (cam) player.Face.LookAt(cam!.Transform.Position, Vector3.UnitY);
            }
            isShan = true;
        }
    }

    /// <summary>The new gauge value: <paramref name="jia"/> true charges it (standing), false drains it (joystick).</summary>
    public float ChangeFart(bool jia)
    {
        float f = Cao.FillAmount;
        if (!jia)
        {
            f -= caoDown;
            if (f > 0f) return f;
            if (!isFang)
            {
                isFanged = false;
                return 0f;
            }
            Cao.Sprite = GetSprite(ref spriteLv, "img_lv");
            isFang = false;
            return f + 1f;
        }
        if (isFang)
        {
            f += caoUp2;
            if (f < 1f) return f;
            PlayBigFart();
            return 1f;
        }
        f += caoUp1;
        if (f < 1f) return f;
        gameMain.Player.StateMachine.GoState(RoleState.Fart);
        Cao.Sprite = GetSprite(ref spriteJianbian, "img_jianbian");
        isFang = true;
        isFanged = true;
        return f - 1f;
    }

    public void PlayBigFart()
    {
        gameMain.Player.FartBig(false);
        currFart -= gameMain.LevelConfig.PlayerBigFartDown;
    }

    public void PlayerFart(EventMessageArgs? args) => Cao.FillAmount = ChangeFart(true);

    public void PlayerMove(Vector3 dir)
    {
        Cao.FillAmount = ChangeFart(false);
        act?.Invoke(dir, isFanged);
    }

    public void YaoGanDown() => gameMain.Player.StateMachine.GoState(RoleState.Move);

    public void YaoGanUp() => gameMain.Player.StateMachine.GoState(isFang ? RoleState.Fart : RoleState.Stand);

    public void PlayerJi(EventMessageArgs? args) => currFart += gameMain.LevelConfig.PlayerActionUp;

    public void FartBigAfter(EventMessageArgs? args) => Cao.FillAmount *= gameMain.LevelConfig.PlayerBigFartCao;

    /// <summary>Creates a warning marker for the NPC in the payload and hands it to that NPC.</summary>
    public void NPCWarrningAdd(EventMessageArgs? args)
    {
        if (args?.GetMessage("npc") is not NPCBase npc || !npc)
        {
            Log.Error("UIPlay: \"WARNINGADD\" without an NPC");
            return;
        }
        var copy = Instantiate(Fire.GameObject);
        copy.Transform.SetParent(FireParent);
        copy.Transform.LocalScale = Vector3.One;
        var p = Define.World2UI(npc.Transform.Position, this) + MarkerOffset;
        copy.Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
        npc.Fire = copy.GetComponent<Image>()!;
        if (!WarnedNPCs.Contains(npc)) WarnedNPCs.Add(npc);
    }

    /// <summary>Moves an NPC's marker over it again.</summary>
    public void NPCWarrningPosUpdate(EventMessageArgs? args)
    {
        if (args?.GetMessage("npc") is not NPCBase npc || !npc || args.GetMessage("ui") is not Image ui || !ui)
        {
            Log.Error("UIPlay: \"WARNINGPOS\" without an NPC and its marker");
            return;
        }
        var p = Define.World2UI(npc.Transform.Position, this) + MarkerOffset;
        ui.Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>The level is won: unbind, hide the controls, advance the level, show the win screen.</summary>
    public void GameWin(EventMessageArgs? args)
    {
        isOver = true;
        var player = gameMain.Player;
        if (player) act -= player.SetDirection;
        Yaogan.OutDirection -= PlayerMove;
        Yaogan.MouseDown -= YaoGanDown;
        Yaogan.MouseUp -= YaoGanUp;
        Yaogan.Enabled = false;
        SetAll(Close, false);
        HideJoystick();
        ShowResult(true);
        gameMain.CurrLevel = gameMain.CurrLevel == GameMain.LevelCount ? 1 : gameMain.CurrLevel + 1;
        // Progress survives the process: the next start opens this level.
        GameMain.StoreLevel(gameMain.CurrLevel);
        Win.SetActive(true);
        ClearFires();
        GameAudio.PlayWin();
    }

    /// <summary>The level is lost: hide the controls and show the fail screen; the level number stays.</summary>
    public void GameOver(EventMessageArgs? args)
    {
        SetAll(Close, false);
        HideJoystick();
        isOver = true;
        Yaogan.Enabled = false;
        // The burst marks the player before the loss sequence runs; a catch does not.
        bool burst = gameMain.Player && gameMain.Player.isOver;
        if (FailText) FailText!.Value = burst ? "You burst! Stand still more often." : "Caught! Nobody may see you let it out.";
        if (burst) ShowBurst(gameMain.Player.Transform.Position);
        ShowResult(false);
        Fail.SetActive(true);
        ClearFires();
        GameAudio.PlayLose();
    }

    /// <summary>The burst, seen: the effect where the player stood and a flash over the screen.</summary>
    public void ShowBurst(Vector3 at)
    {
        if (BurstEffect)
        {
            // Placed first, then played: a burst emitted on creation would start at the template's spot.
            var effect = Instantiate(BurstEffect!);
            effect.Transform.Position = at;
            foreach (var ps in effect.GetComponentsInChildren<ParticleSystem>()) ps.Play();
        }
        if (!BurstFlash) return;
        if (flashLeft <= 0f) flashAlpha = BurstFlash!.Color.A;
        flashLeft = BurstFlashSeconds;
        BurstFlash!.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (gameMain.CurrGameState != GameState.Play) PlaceGauge();
        if (flashLeft <= 0f || !BurstFlash) return;
        flashLeft -= Time.DeltaTime;
        float k = BurstFlashSeconds > 0f ? MathUtil.Clamp01(flashLeft / BurstFlashSeconds) : 0f;
        BurstFlash!.Color = BurstFlash.Color with { A = flashAlpha * k };
        if (flashLeft <= 0f)
        {
            BurstFlash.GameObject.SetActive(false);
            BurstFlash.Color = BurstFlash.Color with { A = flashAlpha };
        }
    }

    // The player's results live in the key-value store (game/Progress).
    private PlayProgress Progress => progress ??= new PlayProgress(new EngineStorage());

    private void ShowResult(bool won)
    {
        var line = Progress.Finished(gameMain.CurrLevel, won, Time.GameTime);
        if (BestText) BestText!.Value = line;
    }

    /// <summary>Hides every marker (they stay with their NPCs).</summary>
    public void ClearFires()
    {
        if (!FireParent) return;
        foreach (var image in FireParent.GameObject.GetComponentsInChildren<Image>(false))
            if (image.Enabled) image.Enabled = false;
    }

    /// <summary>Completion of a level load started by "btn_Next" or "btn_Reset".</summary>
    public void LoadAfter(IAsyncWait obj)
    {
        if (obj is null || !obj.IsDone) return;
        GameStart(null);
    }

    public override void OnButtonClick(Button btn)
    {
        switch (btn.GameObject.Name)
        {
            case "btn_Next":
                // Between levels, never during play: every third win is followed by an interstitial.
                if (gameMain.Ads is { } ads) ads.BetweenLevels(LoadCurrentLevel);
                else LoadCurrentLevel();
                break;
            case "btn_Reset":
                LoadCurrentLevel();
                break;
            case "btn_SkipAd":
                WatchToSkip();
                break;
            case "btn_Start":
                btn.GameObject.SetActive(false);
                if (HowToButton) HowToButton!.SetActive(false);
                GameStart(null);
                break;
            case "btn_HowTo":
                UIHowTo.Open();
                break;
        }
    }

    /// <summary>Loads the scene of the current level; play starts again by itself when it has loaded.</summary>
    public void LoadCurrentLevel()
    {
        // A second press while the level (or the ad before it) is on its way loads nothing more.
        if (levelLoad is { IsDone: false }) return;
        SceneLoad? load = null;
        load = World.Current.Scenes.LoadSceneAsync(gameMain.CurrLevel, _ => LoadAfter(load!));
        levelLoad = load;
    }

    private SceneLoad? levelLoad;

    /// <summary>The fail panel's offer: a rewarded ad watched to the end skips the failed level.</summary>
    public void WatchToSkip()
    {
        if (gameMain.Ads is not { } ads) return;
        ads.WatchToSkip(error =>
        {
            // The answer comes from the ad's own thread, frames after the close: "Try again"
            // pressed meanwhile has the level on its way (or in play) again, and that stands.
            if (!isOver || levelLoad is { IsDone: false }) return;
            if (error is not null)
            {
                if (FailText) FailText!.Value = error == "no play complete" ? "Watch it to the end to skip the level." : "No ad right now. Try again later.";
                return;
            }
            gameMain.CurrLevel = gameMain.CurrLevel == GameMain.LevelCount ? 1 : gameMain.CurrLevel + 1;
            GameMain.StoreLevel(gameMain.CurrLevel);
            LoadCurrentLevel();
        });
    }

    private void HideJoystick()
    {
        if (Yaogan.Parent) Yaogan.Parent.GameObject.SetActive(false);
        if (Yaogan.Son) Yaogan.Son.GameObject.SetActive(false);
    }

    private static void SetAll(GameObject[]? objects, bool active)
    {
        if (objects is null) return;
        foreach (var o in objects)
            if (o) o.SetActive(active);
    }

    // Sprites are looked up once; the atlas lookup is not on the per-step path afterwards.
    private Sprite? GetSprite(ref Sprite? cache, string name)
    {
        if (cache is null && Atlas) cache = Atlas.GetSprite(name);
        if (cache is null) Log.Error($"UIPlay: sprite \"{name}\" not in the atlas");
        return cache;
    }
}

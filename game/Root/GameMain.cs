using System.Collections;
using InformationCollection;
using TovBasic.AD;
using TovBasic.Common;

/// <summary>
/// The game root on the boot scene: holds the game state, the level number, the tuning
/// asset and the UI manager, opens the first level and carries the loss sequence.
/// </summary>
public class GameMain : Behaviour
{
    public static GameMain Ins = null!;

    public const string UIPath = "UI/";

    /// <summary>Levels in the cycle; level N is the scene of build index N.</summary>
    public const int LevelCount = 5;

    /// <summary>Store key of the level to play next.</summary>
    public const string LevelKey = "Level";

    private const int PlayerLayer = 8;

    public GameObject[] DontDestory = Array.Empty<GameObject>();
    public AssetLoader Assets = null!;
    public LevelConfig LevelConfig = null!;
    public Player Player = null!;
    public NPCBase NPC = null!;
    public int CurrLevel;
    public GameState CurrGameState;
    public UIMgr UIMgr = null!;
    public NetMgr NetMgr = null!;
    public ConfigMgr ConfigMgr = null!;
    public RankConnect RankConnect = null!;
    public ICMgr ICMgr = null!;
    public ADCenter ADCenter = null!;
    public GameAds Ads = null!;
    public Vector3 up = Vector3.UnitY * 1.5f;

    /// <summary>True while the pause panel holds the game (time stands still, the joystick ignores the pointer).</summary>
    public bool Paused;

    private int sightMask;

    protected override void Awake()
    {
        Ins = this;
        Assets = new AssetLoader("");
        DontDestroyOnLoad(GameObject);
        if (DontDestory is not null)
            foreach (var keep in DontDestory)
                if (keep) DontDestroyOnLoad(keep);

        UIMgr = new UIMgr(Assets);

        // The services, in this order; the ad centre works from its shipped rule file (no URLs).
        NetMgr = new NetMgr(GameConst.GameDataUrl);
        ConfigMgr = new ConfigMgr(Assets, Array.Empty<Type>());
        RankConnect.NetMgrSource = static () => Ins ? Ins.NetMgr : null;
        RankConnect = new RankConnect(1, "1");
        ICMgr = ICMgr.Creat();
        ADCenter = new ADCenter(null, ICMgr);
        Ads = new GameAds(ADCenter);
        // Beyond the services: the ranking and promotions a player sees on the win screen.
        GameObject.AddComponent<GameRanking>().Attach(NetMgr, RankConnect, GameRanking.PromotionUrl);

        LevelConfig = Resources.Load<LevelConfig>("Config/LevelConfig")!;
        if (LevelConfig is null) Log.Error("GameMain: the tuning asset \"Config/LevelConfig\" is missing");
        sightMask = LayerMask.GetMask("Wall", "Player");
        CurrGameState = GameState.Stop;
        StartCoroutine(OpenScene());
    }

    /// <summary>Waits 0.2 s, reads the stored level number and loads that level's own scene.</summary>
    public IEnumerator OpenScene()
    {
        yield return new WaitForSeconds(0.2f);
        CurrLevel = ReadStoredLevel();
        int index = CurrLevel;
        if (index >= World.Current.Scenes.BuildScenes.Count)
        {
            Log.Error($"GameMain: no scene of build index {index} for level {CurrLevel}; opening build index 1");
            index = 1;
        }
        SceneLoad? load = null;
        load = World.Current.Scenes.LoadSceneAsync(index, _ => LoadAfter(load!));
    }

    /// <summary>The stored level number; one outside 1 to <see cref="LevelCount"/> is taken as 1, with a log line.</summary>
    public static int ReadStoredLevel()
    {
        int stored = KeyValueStore.GetInt(LevelKey, 1);
        if (stored is >= 1 and <= LevelCount) return stored;
        Log.Warning($"GameMain: stored level {stored} is not 1 to {LevelCount}; playing level 1");
        return 1;
    }

    /// <summary>Keeps the level to play next, so the following start opens it.</summary>
    public static void StoreLevel(int level)
    {
        if (level is >= 1 and <= LevelCount) KeyValueStore.SetInt(LevelKey, level);
        else Log.Error($"GameMain: level {level} is not 1 to {LevelCount}; not stored");
    }

    /// <summary>Completion of the first level load: opens the play HUD once.</summary>
    public void LoadAfter(IAsyncWait obj)
    {
        if (obj is null || !obj.IsDone) return;
        UIMgr.CreateUIByPath(UIPath + "UIPlay", true);
    }

    /// <summary>The loss sequence: stop, tell the HUD, fail the player, end shot, drop the walls.</summary>
    public void GameOver()
    {
        CurrGameState = GameState.Stop;
        EventManager.PostEvent(EventKey.GAMEOVER, null);
        if (Player) Player.StateMachine.GoState(RoleState.Fail);
        else Log.Error("GameMain.GameOver: no player in this level");
        var cam = Camera.Main;
        var ctrl = cam ? cam!.GetComponent<CameraCtrl>() : null;
        if (ctrl) ctrl!.LookPlayer();
        HideWalls();
    }

    /// <summary>Deactivates the direct children of the object named "Wall", if there is one.</summary>
    public static void HideWalls()
    {
        var wall = GameObject.Find("Wall");
        if (!wall) return;
        var t = wall!.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(false);
    }

    /// <summary>True when a line at eye height from <paramref name="transform"/> reaches the player before any wall.</summary>
    public bool IsLookPlayer(Transform transform)
    {
        if (!Player || transform is null) return false;
        var from = transform.Position + up;
        var to = Player.Transform.Position + up;
        if (sightMask == 0) sightMask = LayerMask.GetMask("Wall", "Player");
        var first = Physics.LinecastFirst(from, to, sightMask, QueryTriggerInteraction.Ignore);
        return first is not null && first.GameObject.Layer == PlayerLayer;
    }

    /// <summary>Every frame: the message client, then the ad centre.</summary>
    protected override void Update()
    {
        NetMgr.OnUpdate();
        ADCenter.OnUpdate();
    }

    protected override void OnDestroy() => Ads?.Release();
}

using System.Collections;
using TovBasic.AD.TovAD;
using TovBasic.Common;

/// <summary>
/// The ranking and promotion a player sees: after a win it reports the win's points and asks
/// for the rank list, which the win screen's rank area shows with the top five; the nickname
/// (command line or stored) is sent once at start and kept as the server confirms it; the
/// area's promotion slot cycles the pictures of the promotion server. With the server down the
/// game plays as before: one line under key Net, and the area says "offline".
/// </summary>
public class GameRanking : Behaviour
{
    /// <summary>Key-value entry of the nickname the server last confirmed.</summary>
    public const string NicknameKey = "NickName";

    /// <summary>Package name the promotion list is asked for.</summary>
    public const string PackageName = "com.tovbasic.puffpanic";

    /// <summary>Promotion slot shown on the win screen.</summary>
    public const int WinSlot = 1;

    /// <summary>Seconds of game time each promotion stays.</summary>
    public const float PromotionSeconds = 4f;

    /// <summary>Path of the promotion list on our server.</summary>
    public const string PromotionPath = "/Advert/List";

    /// <summary>Where the promotion list is asked for: the same server as the statistics endpoint.</summary>
    public static string PromotionUrl => GameConst.StatisticsBase.TrimEnd('/') + PromotionPath;

    /// <summary>Nickname from the command line; it replaces the stored one. Set before start.</summary>
    public static string? NicknameOverride;

    private NetMgr? net;
    private RankConnect? rank;
    private TovAD? promo;
    private string promotionUrl = "";
    private TovAD.PlayUnit? player;
    private RankArea? area;
    private GameState lastState = GameState.Stop;
    private float playStart;
    private int playLevel = 1;
    private bool offline;
    private float lastScore = -1f;

    /// <summary>Whether the last request to the server failed (until an answer arrives again).</summary>
    public bool Offline => offline;

    /// <summary>The last rank list received, or null.</summary>
    public GameRankList? LastList { get; private set; }

    /// <summary>The promotion service, made when the server first answers a rank list.</summary>
    public TovAD? Promotions => promo;

    /// <summary>Starts ranking over the game's message client and ranking client, and promotions from <paramref name="promotionUrl"/>.</summary>
    public void Attach(NetMgr net, RankConnect rank, string promotionUrl)
    {
        this.net = net;
        this.rank = rank;
        net.ResisterErrorListener(OnNetError);
        rank.afterGetResult += OnList;
        rank.changeNickName += OnNickname;
        EventManager.RegisterEvent(EventKey.GAMEWIN, OnWin);
        string nick = NicknameOverride ?? KeyValueStore.GetString(NicknameKey, "") ?? "";
        if (nick.Trim().Length > 0) rank.SendNickname(nick.Trim());
        this.promotionUrl = promotionUrl;
    }

    /// <summary>Points for a win: 1000 per level number, and up to 600 more the faster it went (5 fewer per second). Higher is better.</summary>
    public static float Score(int level, float seconds) =>
        1000f * Math.Max(1, level) + MathF.Max(0f, 600f - 5f * MathF.Max(0f, seconds));

    protected override void Update()
    {
        var root = GameMain.Ins;
        if (!root) return;
        if (root.CurrGameState == GameState.Play && lastState != GameState.Play)
        {
            playStart = Time.GameTime;
            playLevel = root.CurrLevel;
        }
        lastState = root.CurrGameState;
        if (promo is null) return;
        promo.OnUpdate();
        if (player is null && promo.HaveInfo)
        {
            promo.DownAD(WinSlot);
            player = promo.CreatPlayer(WinSlot, TovAD.PlayMode.Order, PromotionSeconds);
            player.OnPlay = item => Area()?.ShowPromotion(item.texture);
            player.Play();
        }
    }

    protected override void OnDestroy()
    {
        EventManager.UnRegisterEvent(EventKey.GAMEWIN, OnWin);
        if (net is not null) net.UnResisterErrorListener(OnNetError);
        if (rank is not null)
        {
            rank.afterGetResult -= OnList;
            rank.changeNickName -= OnNickname;
        }
        player?.Close();
    }

    private void OnWin(EventMessageArgs? args)
    {
        if (rank is null) return;
        lastScore = Score(playLevel, Time.GameTime - playStart);
        rank.SendRequest(lastScore, RankType.Score);
        Area()?.ShowWaiting(lastScore, offline);
        StartCoroutine(AskAfterReport());
    }

    // The report is one-way; a moment later the list includes it.
    private IEnumerator AskAfterReport()
    {
        yield return new WaitForSecondsRealtime(0.3f);
        rank?.SendQuest(RankType.Score);
    }

    private void OnList(GameRankList? list)
    {
        offline = false;
        // Promotions are asked for once the server has answered, so a game without a server logs nothing more.
        promo ??= new TovAD(promotionUrl, PackageName);
        if (list is null) return;
        LastList = list;
        Area()?.ShowList(list, lastScore);
    }

    private void OnNickname(string nick)
    {
        KeyValueStore.SetString(NicknameKey, nick);
        KeyValueStore.Save();
    }

    private void OnNetError(string error)
    {
        if (!offline) XDebug.LogWarning("Ranking: the server cannot be reached (" + error + "); the rank area says offline", LogHelper.Net);
        offline = true;
        Area()?.ShowOffline(lastScore);
    }

    private RankArea? Area()
    {
        if (area) return area;
        var hud = FindObjectOfType<UIPlay>(includeInactive: true);
        if (!hud || !hud!.Win) return null;
        var slot = hud.Win.Transform.Find("Slot");
        area = RankArea.Build(slot ?? hud.Win.Transform);
        if (offline) area.ShowOffline(lastScore);
        return area;
    }
}

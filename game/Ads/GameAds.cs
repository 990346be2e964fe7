using TovBasic.AD;

/// <summary>
/// Where the game shows ads, always through the ad centre by rule id and never during play:
/// a rewarded ad on the fail panel skips the level, and an interstitial runs between levels after
/// every third level won. Rules are loaded ahead, and again after each play.
/// </summary>
public sealed class GameAds
{
    /// <summary>Rule of the rewarded ad that skips a failed level.</summary>
    public const int SkipLevelRule = 1;

    /// <summary>Rule of the interstitial between levels.</summary>
    public const int BetweenLevelsRule = 2;

    /// <summary>An interstitial runs after this many levels won.</summary>
    public const int LevelsPerInterstitial = 3;

    private readonly ADCenter center;
    private readonly HashSet<int> ready = new();
    private Action<string?>? skipAnswer;
    private Action? afterInterstitial;
    private int interstitialAfterWin;
    private readonly Action<EventMessageArgs?> onWin;

    public GameAds(ADCenter center)
    {
        this.center = center;
        center.OnLoadResult += OnLoadResult;
        center.OnResult += OnResult;
        onWin = _ => LevelsWon++;
        EventManager.RegisterEvent(EventKey.GAMEWIN, onWin);
        center.Load(SkipLevelRule);
        center.Load(BetweenLevelsRule);
    }

    /// <summary>Levels won in this process.</summary>
    public int LevelsWon { get; private set; }

    /// <summary>The full-screen house ad covering the game now (interstitial or rewarded), or null.</summary>
    public HouseAdView? CoveringAd
    {
        get
        {
            var mgrs = center.ADMgrs;
            for (int i = 0; i < mgrs.Count; i++)
            {
                if (mgrs[i] is not ADMgr_EXTypeAD house) continue;
                var views = house.Network.Views;
                for (int v = 0; v < views.Count; v++)
                    if (views[v] && views[v].Kind is ADType.Interstitial or ADType.InterstitialVideo or ADType.RewardedVideo) return views[v];
            }
            return null;
        }
    }

    /// <summary>Whether a rewarded ad is loaded for the fail panel.</summary>
    public bool CanSkipLevel => ready.Contains(SkipLevelRule);

    /// <summary>Plays the rewarded ad; <paramref name="answer"/> gets null when it was watched to the end, else why not.</summary>
    public void WatchToSkip(Action<string?> answer)
    {
        if (skipAnswer is not null) return;
        if (!CanSkipLevel)
        {
            center.Load(SkipLevelRule);
            answer("no ad ready");
            return;
        }
        skipAnswer = answer;
        ready.Remove(SkipLevelRule);
        center.Play(SkipLevelRule);
    }

    /// <summary>Runs <paramref name="then"/> at once, or after an interstitial when the levels won are a multiple of three.</summary>
    public void BetweenLevels(Action then)
    {
        if (afterInterstitial is not null) return; // the level after the ad is already on its way
        if (LevelsWon == 0 || LevelsWon % LevelsPerInterstitial != 0 || LevelsWon == interstitialAfterWin || !ready.Contains(BetweenLevelsRule))
        {
            then();
            return;
        }
        interstitialAfterWin = LevelsWon;
        afterInterstitial = then;
        ready.Remove(BetweenLevelsRule);
        center.Play(BetweenLevelsRule);
    }

    /// <summary>Stops listening to the centre and the event bus.</summary>
    public void Release()
    {
        center.OnLoadResult -= OnLoadResult;
        center.OnResult -= OnResult;
        EventManager.UnRegisterEvent(EventKey.GAMEWIN, onWin);
    }

    private void OnLoadResult(int rule, string? error)
    {
        if (string.IsNullOrEmpty(error)) ready.Add(rule);
        else ready.Remove(rule);
    }

    private void OnResult(int rule, string? error)
    {
        if (rule == SkipLevelRule && skipAnswer is { } answer)
        {
            skipAnswer = null;
            center.Load(SkipLevelRule);
            answer(string.IsNullOrEmpty(error) ? null : error);
        }
        else if (rule == BetweenLevelsRule && afterInterstitial is { } then)
        {
            afterInterstitial = null;
            center.Load(BetweenLevelsRule);
            then();
        }
    }
}

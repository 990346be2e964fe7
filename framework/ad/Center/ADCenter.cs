using System.Globalization;
using InformationCollection;

namespace TovBasic.AD;

/// <summary>
/// The game's one entry to advertising: ads are asked for by rule id (load, play, close). A rule
/// file, downloaded or shipped ("AD/ADRuleCfg_Android"), says which units exist on which network
/// and which units serve which rule. Every unit step is sent to the analytics dispatcher as
/// "A--D--S+{network}+{type}+{unit}+{step}" for <see cref="IcSdkEnum.Ktr"/>. Main thread only;
/// call <see cref="OnUpdate"/> every frame.
/// </summary>
public class ADCenter
{
    /// <summary>Name of the rule file shipped with the game.</summary>
    public const string LocalCfg = "ADRuleCfg_Android";

    /// <summary>Name format of ad statistics events: network, ad type, unit id, step.</summary>
    public const string OnADStatisticFormat = "A--D--S+{0}+{1}+{2}+{3}";

    /// <summary>The resource folder the shipped rule file lives in.</summary>
    public const string ResourceFolder = "AD/";

    /// <summary>Seconds a rule-file download may take.</summary>
    public const float DownloadTimeout = 10f;

    /// <summary>Play results of rules (rule id, error; null or empty: success). A listener that throws is logged; the others still hear.</summary>
    public Action<int, string?>? OnResult;

    /// <summary>Load results of rules (rule id, error; null or empty: success). A listener that throws is logged; the others still hear.</summary>
    public Action<int, string?>? OnLoadResult;

    /// <summary>The live network managers, in creation order.</summary>
    public List<ADMgr> ADMgrs;

    /// <summary>A live manager and whether the rule file being applied names its network.</summary>
    public class ADMgrStateStruct
    {
        /// <summary>The manager.</summary>
        public ADMgr mgr = null!;
        /// <summary>The rule file being applied names this network.</summary>
        public bool state;
    }

    private readonly Dictionary<int, ADMgrStateStruct> admgrDic;

    /// <summary>Parent under which native ad windows are placed; set by the game.</summary>
    public Transform? Data_Transform;

    private readonly List<ADOuterwear> ados;
    private readonly List<ADRule> rules;
    private ADCenterConfig? cfgInForce;
    private readonly List<string>? cfgurls;
    private readonly string localpath;
    private int curcurindex;
    private HttpRequest? webquest;
    private readonly ICMgr? __icmgr;

    /// <summary>
    /// A centre that tries <paramref name="urls"/> one after the other for a rule file (none: the
    /// shipped file serves) and reports unit steps to <paramref name="icmgr"/> (none: not reported).
    /// </summary>
    public ADCenter(List<string>? urls, ICMgr? icmgr)
    {
        MSynchronizationContext.Instance.SetMainThread();
        cfgurls = urls;
        localpath = LocalCfg;
        ADMgrs = new List<ADMgr>();
        admgrDic = new Dictionary<int, ADMgrStateStruct>();
        ados = new List<ADOuterwear>();
        rules = new List<ADRule>();
        DownloadConfig();
        __icmgr = icmgr;
    }

    /// <summary>The rule file in force, or null before the first one.</summary>
    public ADCenterConfig? m_cfg => cfgInForce;

    /// <summary>The live units, in creation order.</summary>
    public IReadOnlyList<ADOuterwear> Units => ados;

    /// <summary>The rules of the file in force.</summary>
    public IReadOnlyList<ADRule> Rules => rules;

    private void DownloadConfig()
    {
        if (cfgurls is not null && cfgurls.Count > 0 && curcurindex < cfgurls.Count)
        {
            var url = cfgurls[curcurindex];
            curcurindex++;
            webquest = new HttpRequest(url ?? "") { Timeout = DownloadTimeout }.Start();
        }
        else webquest = null;
    }

    // Whether the downloaded file was put in force; a refused one leaves the rules as they are.
    internal bool OnDownOver(byte[] data)
    {
        var cfg = RuleFileReader.Read(data, out var error);
        if (cfg is null)
        {
            XDebug.LogError("ADCenter: downloaded rule file refused (" + error + "); the rules in force stay", LogHelper.SYS);
            return false;
        }
        if (!Names(cfg, out var unknown))
        {
            XDebug.LogError("ADCenter: downloaded rule file refused (" + unknown + "); the rules in force stay", LogHelper.SYS);
            return false;
        }
        LoadCfg(cfg);
        return true;
    }

    // A downloaded file must name only networks we can run and units their configuration lists.
    private bool Names(ADCenterConfig cfg, out string unknown)
    {
        var probes = new Dictionary<int, ADMgr?>();
        foreach (var a in cfg.ADInfo)
        {
            if (!Enum.IsDefined(typeof(ADMgrType), a.ADMgrType))
            {
                unknown = "unknown network " + a.ADMgrType;
                return false;
            }
            if (!probes.TryGetValue(a.ADMgrType, out var mgr))
            {
                mgr = admgrDic.TryGetValue(a.ADMgrType, out var live) ? live.mgr : ADMgr.Creat((ADMgrType)a.ADMgrType);
                probes[a.ADMgrType] = mgr;
            }
            if (mgr is null)
            {
                unknown = "no manager for network " + (ADMgrType)a.ADMgrType;
                return false;
            }
            if (mgr.GetADType(a.ADId) == ADType.None)
            {
                unknown = "unit \"" + a.ADId + "\" unknown to " + (ADMgrType)a.ADMgrType;
                return false;
            }
        }
        unknown = "";
        return true;
    }

    /// <summary>Puts the shipped rule file in force when none is (an empty one, with a log line, when it is missing).</summary>
    public void InitLocalConfig()
    {
        if (cfgInForce is not null) return;
        var text = Resources.Load<TextAsset>(ResourceFolder + localpath);
        ADCenterConfig? cfg = null;
        if (text is not null)
        {
            cfg = RuleFileReader.Read(text.Bytes, out var error);
            if (cfg is null) XDebug.LogError("InitLocalConfig bad file:" + localpath + " (" + error + ")", LogHelper.SYS);
        }
        else XDebug.LogError("InitLocalConfig NO File:" + localpath, LogHelper.SYS);
        LoadCfg(cfg ?? new ADCenterConfig());
    }

    /// <summary>
    /// Applies a rule file: keeps every live unit the file still names (by ad unit id), makes the
    /// new ones, drops units and networks it no longer names, and rebuilds the rules (a unit a rule
    /// names again is kept once, in the place of its first mention). An ad on screen meanwhile still
    /// reports its end under the rule id it was played for.
    /// </summary>
    public void LoadCfg(ADCenterConfig cfg)
    {
        cfg ??= new ADCenterConfig();
        cfg.ADInfo ??= new List<ADCenterConfig.ADStruct>();
        cfg.RuleInfo ??= new List<ADCenterConfig.RuleStruct>();
        cfgInForce = cfg;
        var adIDic = new Dictionary<int, ADOuterwear>();
        foreach (var ado in ados) ado.Id = -1;
        foreach (var pair in admgrDic) pair.Value.state = false;

        foreach (var a in cfg.ADInfo)
        {
            if (a is null) continue;
            if (!admgrDic.TryGetValue(a.ADMgrType, out var entry))
            {
                var created = ADMgr.Creat((ADMgrType)a.ADMgrType);
                // A network without a manager class ends the walk.
                if (created is null) break;
                created.OnStatistic = OnStatisticData;
                entry = new ADMgrStateStruct { mgr = created };
                admgrDic[a.ADMgrType] = entry;
                ADMgrs.Add(created);
            }
            entry.state = true;
            var mgr = entry.mgr;
            var unit = GetADOByADId(a.ADId);
            if (unit is not null) unit.Id = a.Id;
            else
            {
                var type = mgr.GetADType(a.ADId);
                ADOuterwear? made = type switch
                {
                    ADType.RewardedVideo => new ADOuterwear_RewardedVideo(),
                    ADType.InterstitialVideo => new ADOuterwear_InterstitialVideo(),
                    ADType.Interstitial => new ADOuterwear_Interstitial(),
                    ADType.Native => new ADOuterwear_Native(),
                    ADType.Banner => new ADOuterwear_Banner(),
                    _ => null,
                };
                if (made is null)
                {
                    XDebug.LogError("NO AD:" + a.ADId, LogHelper.SYS);
                    continue;
                }
                var ad = mgr.CreatAD(type, a.ADId);
                if (ad is null)
                {
                    XDebug.LogError("AD be used:" + a.ADId, LogHelper.SYS);
                    continue;
                }
                made.adcenter = this;
                made.Id = a.Id;
                made.admgr = mgr;
                made.Init(ad);
                ados.Add(made);
                unit = made;
            }
            if (!adIDic.TryAdd(unit.Id, unit)) XDebug.LogError("adIDic contain:" + unit.Id, LogHelper.SYS);
        }

        for (int i = ados.Count - 1; i >= 0; i--)
        {
            if (ados[i].Id != -1) continue;
            if (ados[i].ADPlayer is not null) ados[i].ADPlayer.__clear = true;
            ados.RemoveAt(i);
        }

        var dropped = new List<int>();
        foreach (var pair in admgrDic)
        {
            if (pair.Value.state) continue;
            // A network whose clear throws is still dropped, and the file still applied.
            try { pair.Value.mgr.Clear(); }
            catch (Exception e) { Log.Error("ADCenter: clearing network " + pair.Value.mgr.m_type + " threw: " + e); }
            ADMgrs.Remove(pair.Value.mgr);
            dropped.Add(pair.Key);
        }
        foreach (var key in dropped) admgrDic.Remove(key);

        // A play in flight outlives the file it started under: its end must still reach the caller.
        List<(int Id, ADOuterwear Unit, float Next)>? playing = null;
        foreach (var rule in rules)
            if (rule.isPlaying && rule.cur is not null) (playing ??= new()).Add((rule.Id, rule.cur, rule.nextPlayTime));

        foreach (var rule in rules) rule.Clear();
        rules.Clear();

        foreach (var r in cfg.RuleInfo)
        {
            if (r is null) continue;
            var units = new List<ADOuterwear>();
            if (r.Ads is not null)
                foreach (var id in r.Ads)
                {
                    if (!adIDic.TryGetValue(id, out var u)) continue;
                    // A unit answers a load once, so a rule holding it twice would wait forever for the second answer.
                    if (units.Contains(u))
                    {
                        XDebug.LogError("ADRule " + r.Id + " names unit " + id + " (" + u.ADId + ") again; it is kept once", LogHelper.SYS);
                        continue;
                    }
                    units.Add(u);
                }
            if (units.Count == 0) continue;
            var rule = new ADRule
            {
                adcenter = this,
                Ads = units,
                Id = r.Id,
                PlayDur = r.PlayDur,
                OnLoadResult = OnADLoadOver,
                OnPlayResult = OnADResult,
            };
            rules.Add(rule);
            rule.Init();
        }

        if (playing is null) return;
        foreach (var (id, unit, next) in playing)
        {
            var rule = GetRule(id);
            if (rule is not null && rule.Ads.Contains(unit))
            {
                rule.cur = unit;
                rule.isPlaying = true;
                rule.nextPlayTime = next;
            }
            else if (unit.ADPlayer is { } player)
            {
                // No longer this rule's unit: its results go to the rule id it was played for until
                // its ad ends, then to whatever rule the new file gave it (if any).
                var bound = player.OnResult;
                player.OnResult = error =>
                {
                    if (!unit.IsPlaying) player.OnResult = bound;
                    OnADResult(id, error);
                };
            }
        }
    }

    /// <summary>Every frame: each manager (which first runs results posted from SDK threads), then the download.</summary>
    public void OnUpdate()
    {
        for (int i = 0; i < ADMgrs.Count; i++) ADMgrs[i].OnUpdate();
        var request = webquest;
        if (request is null || !request.IsDone) return;
        if (string.IsNullOrEmpty(request.Error))
        {
            webquest = null;
            var data = request.Bytes ?? Array.Empty<byte>();
            request.Dispose();
            try
            {
                OnDownOver(data);
            }
            catch (Exception e)
            {
                XDebug.LogError("ADCenter: applying the downloaded rule file failed: " + e, LogHelper.SYS);
            }
        }
        else
        {
            XDebug.Log("ADCenter: rule file " + request.Url + " failed: " + request.Error, LogHelper.SYS);
            DownloadConfig();
            request.Dispose();
        }
    }

    /// <summary>The first live unit whose ad unit id is <paramref name="id"/>, or null.</summary>
    public ADOuterwear? GetADOByADId(string id)
    {
        foreach (var ado in ados)
            if (ado.ADId == id) return ado;
        return null;
    }

    private ADRule? GetRule(int id)
    {
        foreach (var rule in rules)
            if (rule.Id == id) return rule;
        return null;
    }

    private void OnADResult(int id, string? error) => Tell(OnResult, id, error, "play");

    private void OnADLoadOver(int id, string? error) => Tell(OnLoadResult, id, error, "load");

    // Each listener on its own: one that throws must not keep the answer from those after it
    // (a play sequence waiting for it would wait for ever).
    private static void Tell(Action<int, string?>? listeners, int id, string? error, string what)
    {
        if (listeners is null) return;
        foreach (var listener in Delegate.EnumerateInvocationList(listeners))
        {
            try
            {
                listener(id, error);
            }
            catch (Exception e)
            {
                Log.Error("ADCenter: a " + what + "-result listener of rule " + id + " threw: " + e);
            }
        }
    }

    /// <summary>Loads rule <paramref name="ruleid"/>; the answer comes through <see cref="OnLoadResult"/> ("no rule" when there is none).</summary>
    public void Load(int ruleid)
    {
        InitLocalConfig();
        var rule = GetRule(ruleid);
        if (rule is not null) rule.Load();
        else OnADLoadOver(ruleid, "no rule");
    }

    /// <summary>Plays rule <paramref name="ruleid"/>; the answer comes through <see cref="OnResult"/> ("no rule" when there is none).</summary>
    public void Play(int ruleid)
    {
        InitLocalConfig();
        var rule = GetRule(ruleid);
        if (rule is not null) rule.Play();
        else OnADResult(ruleid, "no rule");
    }

    /// <summary>Closes what rule <paramref name="ruleid"/> plays (banners and native ads); nothing when there is no such rule.</summary>
    public void Close(int ruleid)
    {
        InitLocalConfig();
        GetRule(ruleid)?.Close();
    }

    /// <summary>Unloads every unit (rules and managers stay).</summary>
    public void Clear()
    {
        foreach (var ado in ados) ado.OnUnload();
        ados.Clear();
    }

    /// <summary>Passes a pause (true) or resume (false) to the manager of every unit; one that throws is logged and the others still hear.</summary>
    public void OnAppPause(bool isPaused)
    {
        foreach (var ado in ados)
        {
            // One network's faulty hook must not keep the others from hearing of the pause.
            try { ado.admgr?.OnAppPause(isPaused); }
            catch (Exception e) { Log.Error("ADCenter: the pause hook of network " + ado.admgr!.m_type + " threw: " + e); }
        }
    }

    private void OnStatisticData(ADMgrType t, ADType adt, string id, int v)
    {
        if (!__icmgr) return;
        var name = string.Format(CultureInfo.InvariantCulture, OnADStatisticFormat, (int)t, (int)adt, id, v);
        __icmgr!.SendEvent(name, IcSdkEnum.Ktr);
    }
}

namespace TovBasic.AD;

/// <summary>
/// Base of an ad network's manager: reads the network's configuration asset, makes its units
/// (classes found by name, "TovBasic.AD.{kind}_{network}"), updates and unloads them, and forwards
/// every unit step as a statistics record. A network's own class is "TovBasic.AD.ADMgr_{network}".
/// </summary>
public abstract class ADMgr
{
    /// <summary>Full name of a unit class: {0} the unit kind's class name, {1} the network name.</summary>
    public const string ADCLASSNAMEFORMAT = "TovBasic.AD.{0}_{1}";

    /// <summary>Prefix of a network's manager class name.</summary>
    public const string MgrClassPrefix = "TovBasic.AD.ADMgr_";

    /// <summary>The resource folder the networks' configuration assets live in.</summary>
    public const string ConfigFolder = "AD/";

    /// <summary>Set by the ad centre: (network, unit kind, unit id, step code) of every unit step.</summary>
    public Action<ADMgrType, ADType, string, int>? OnStatistic;

    /// <summary>The manager's network; set by <see cref="Creat"/>.</summary>
    public ADMgrType m_type;

    /// <summary>The live units of this network, in creation order.</summary>
    public List<ADBase> adItems = new();

    /// <summary>The network's configuration asset, or null when it has none.</summary>
    public ADConfig? adconfig;

    /// <summary>Unit id to kind, built on the first <see cref="GetADType"/>.</summary>
    public Dictionary<string, ADType>? TypeDic;

    /// <summary>Each unit class looked up so far, found or not.</summary>
    public Dictionary<ADType, Type?> ADTypeCache;

    /// <summary>An empty manager; <see cref="Creat"/> sets its network and calls <see cref="OnInit"/>.</summary>
    protected ADMgr() => ADTypeCache = new Dictionary<ADType, Type?>();

    /// <summary>The manager of <paramref name="type"/>, or null when no class "TovBasic.AD.ADMgr_{name}" exists or it fails to start (logged).</summary>
    public static ADMgr? Creat(ADMgrType type)
    {
        var cls = FindClass(MgrClassPrefix + type, typeof(ADMgr));
        if (cls is null || cls.IsAbstract) return null;
        ADMgr? mgr;
        try
        {
            mgr = Activator.CreateInstance(cls, nonPublic: true) as ADMgr;
        }
        catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException or MemberAccessException)
        {
            Log.Error("ADMgr.Creat: cannot make " + cls.FullName + ": " + e.Message);
            return null;
        }
        if (mgr is null) return null;
        mgr.m_type = type;
        // A network that cannot start counts as none, rather than leaving a rule file half applied.
        try { mgr.OnInit(); }
        catch (Exception e)
        {
            Log.Error("ADMgr.Creat: " + cls.FullName + " failed to start: " + e);
            return null;
        }
        return mgr;
    }

    // The one place classes are found by name.
    internal static Type? FindClass(string fullName, Type baseType) => TypeFinder.Find(fullName, baseType);

    /// <summary>Makes the empty unit list and loads the configuration asset.</summary>
    protected virtual void OnInit()
    {
        adItems = new List<ADBase>();
        OnLoadCfg();
    }

    private void OnLoadCfg()
    {
        adconfig = Resources.Load(ConfigFolder + m_type + "Config_Android", typeof(ADConfig)) as ADConfig;
    }

    /// <summary>The kind under which the network lists <paramref name="id"/>; <see cref="ADType.None"/> when it does not.</summary>
    public ADType GetADType(string id)
    {
        if (adconfig is null) return ADType.None;
        if (TypeDic is null)
        {
            TypeDic = new Dictionary<string, ADType>();
            foreach (ADType t in Enum.GetValues<ADType>())
            {
                var list = adconfig.GetADInfo(t);
                if (list is null) continue;
                foreach (var e in list)
                    if (e?.adUnitId is not null) TypeDic[e.adUnitId] = t;
            }
        }
        return id is not null && TypeDic.TryGetValue(id, out var found) ? found : ADType.None;
    }

    /// <summary>
    /// Makes and starts a unit of <paramref name="type"/> on a free configuration entry (the one
    /// for <paramref name="id"/>, or the first free one when it is empty); null when none is free, no unit class exists or the unit fails to start (logged).
    /// </summary>
    public ADBase? CreatAD(ADType type, string id)
    {
        var info = adconfig?.GetADInfo(type);
        bool anyId = string.IsNullOrEmpty(id);
        var cfg = FindCfg(info, e => !e.used && (anyId || e.adUnitId == id));
        if (cfg is null) return null;
        var unit = OnCreatAD(type);
        if (unit is null) return null;
        unit.m_mgr = this;
        unit.m_cfg = cfg;
        // A unit that cannot start is not made, and its configuration entry stays free.
        try { unit.__OnLoad(); }
        catch (Exception e)
        {
            Log.Error("ADMgr " + m_type + ": unit " + cfg.adUnitId + " failed to start: " + e);
            cfg.used = false;
            return null;
        }
        adItems.Add(unit);
        return unit;
    }

    private static ADConfig.ADStruct? FindCfg(List<ADConfig.ADStruct>? info, Predicate<ADConfig.ADStruct> macth)
    {
        if (info is null) return null;
        foreach (var e in info)
            if (e is not null && macth(e)) return e;
        return null;
    }

    private ADBase? OnCreatAD(ADType type)
    {
        if (!ADTypeCache.TryGetValue(type, out var cls))
        {
            string? kind = type switch
            {
                ADType.RewardedVideo => "ADRewardedVideo",
                ADType.InterstitialVideo => "ADInterstitialVideo",
                ADType.Interstitial => "ADInterstitial",
                ADType.Native => "ADNative",
                ADType.Banner => "ADBanner",
                _ => null,
            };
            cls = null;
            if (kind is not null)
            {
                var found = GetType().Assembly.GetType(string.Format(ADCLASSNAMEFORMAT, kind, m_type), throwOnError: false);
                if (found is not null && !found.IsAbstract && typeof(ADBase).IsAssignableFrom(found)) cls = found;
            }
            ADTypeCache[type] = cls;
        }
        if (cls is null) return null;
        ADBase? unit;
        try
        {
            unit = Activator.CreateInstance(cls, nonPublic: true) as ADBase;
        }
        catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException or MemberAccessException)
        {
            Log.Error("ADMgr: cannot make " + cls.FullName + ": " + e.Message);
            return null;
        }
        unit?.Init(type);
        return unit;
    }

    /// <summary>Every frame: runs results posted from other threads, unloads units flagged for removal and updates the rest, then <see cref="OnFrame"/>; a unit or network step that throws is logged and the rest go on.</summary>
    public void OnUpdate()
    {
        MSynchronizationContext.Instance.Update();
        for (int i = 0; i < adItems.Count; i++)
        {
            var unit = adItems[i];
            try
            {
                if (unit.__clear)
                {
                    adItems.RemoveAt(i);
                    i--;
                    unit.__OnUnLoad();
                }
                else unit.__OnUpdate();
            }
            catch (Exception e)
            {
                Log.Error("ADMgr " + m_type + ": unit " + unit.Id + " threw: " + e);
            }
        }
        // A network whose own step throws must not keep the networks after it from theirs.
        try { OnFrame(); }
        catch (Exception e) { Log.Error("ADMgr " + m_type + ": its frame step threw: " + e); }
    }

    /// <summary>Runs at the end of every <see cref="OnUpdate"/>, after the units: a network's own per-frame work.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Flags every unit for removal and forgets them (they are not unloaded).</summary>
    public virtual void Clear()
    {
        foreach (var unit in adItems) unit.__clear = true;
        adItems.Clear();
    }

    /// <summary>The application was paused (true) or resumed (false); nothing in the base.</summary>
    public virtual void OnAppPause(bool isPaused) { }

    /// <summary>Forwards one unit step to <see cref="OnStatistic"/> with this manager's network.</summary>
    public void SendStatistic(int state, ADType adtype, string id) => OnStatistic?.Invoke(m_type, adtype, id, state);
}

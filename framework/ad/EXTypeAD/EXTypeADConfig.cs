namespace TovBasic.AD;

/// <summary>
/// Configuration asset of the house network (asset "AD/EXTypeADConfig_Android"): its units, how
/// long each load takes or whether it fails, the picture and words each ad shows, and the waits
/// of the full-screen ads.
/// </summary>
public class EXTypeADConfig : ADConfig
{
    /// <summary>One house ad unit.</summary>
    [Serializable]
    public class HouseUnit : ADStruct
    {
        /// <summary>The kind the unit serves.</summary>
        public ADType type = ADType.Interstitial;

        /// <summary>Seconds (wall clock) a load takes before it is answered.</summary>
        public float loadSeconds = 0.5f;

        /// <summary>Non-empty: every load of this unit fails with this error.</summary>
        public string loadError = "";

        /// <summary>Content path of the picture the ad shows.</summary>
        public string picture = "";

        /// <summary>The ad's headline.</summary>
        public string title = "";

        /// <summary>The ad's line under the headline.</summary>
        public string body = "";
    }

    /// <summary>The network's units.</summary>
    public List<HouseUnit> units = new();

    /// <summary>Seconds (real time) before an interstitial shows its close button.</summary>
    public float closeAfterSeconds = 2f;

    /// <summary>Seconds (real time) a rewarded ad must stay up to earn the reward.</summary>
    public float rewardSeconds = 5f;

    private Dictionary<ADType, List<ADStruct>>? byType;

    /// <summary>The units of <paramref name="type"/> (the same entries each time, so their <c>used</c> flags hold), or null.</summary>
    public override List<ADStruct>? GetADInfo(ADType type)
    {
        if (byType is null)
        {
            byType = new Dictionary<ADType, List<ADStruct>>();
            foreach (var u in units)
            {
                if (u is null) continue;
                if (!byType.TryGetValue(u.type, out var list)) byType[u.type] = list = new List<ADStruct>();
                list.Add(u);
            }
        }
        return byType.TryGetValue(type, out var found) ? found : null;
    }

    /// <summary>The unit entry for <paramref name="adUnitId"/>, or null.</summary>
    public HouseUnit? Find(string adUnitId)
    {
        foreach (var u in units)
            if (u is not null && u.adUnitId == adUnitId) return u;
        return null;
    }
}

namespace TovBasic.AD;

/// <summary>
/// A rule file in memory: the ad units ("ADInfo") and the rules that use them ("RuleInfo").
/// Also a data asset, so a rule file can be kept as one.
/// </summary>
public class ADCenterConfig : DataAsset
{
    /// <summary>One ad unit entry.</summary>
    [Serializable]
    public class ADStruct
    {
        /// <summary>The entry's id in this file; rules name units by it.</summary>
        public int Id;

        /// <summary>The ad network, a value of <see cref="TovBasic.AD.ADMgrType"/>.</summary>
        public int ADMgrType;

        /// <summary>The unit id at that network.</summary>
        public string ADId = "";
    }

    /// <summary>One rule: a placement the game asks for by id.</summary>
    [Serializable]
    public class RuleStruct
    {
        /// <summary>The rule id the game uses.</summary>
        public int Id;

        /// <summary>Ids of <see cref="ADStruct"/> entries serving this rule, in the order their loads start.</summary>
        public List<int> Ads = new();

        /// <summary>Seconds the rule rests after a play starts.</summary>
        public float PlayDur;
    }

    /// <summary>The ad units.</summary>
    public List<ADStruct> ADInfo = new();

    /// <summary>The rules.</summary>
    public List<RuleStruct> RuleInfo = new();

    /// <summary>Takes over <paramref name="d"/>'s two lists (the lists themselves).</summary>
    public void SetValue(ADCenterConfig d)
    {
        if (d is null) return;
        ADInfo = d.ADInfo;
        RuleInfo = d.RuleInfo;
    }
}

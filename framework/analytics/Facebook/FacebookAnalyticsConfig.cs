using InformationCollection;

namespace IC.Analytics;

/// <summary>Configuration asset of the Facebook back-end; it has no settings of its own.</summary>
public class FacebookAnalyticsConfig : ICConfigBase
{
    /// <inheritdoc/>
    public override string IcMgrPath => "IC.Analytics.FacebookAnalyticsMgr";
}
